/*
 * Builds the tutorial's drag animation from code when its template is instantiated. The builder
 * copies each ring template the board uses under one stretched root, then draws a hand over them
 * in two passes of rounded rectangles. Rings, hand and timings are finally handed to the
 * DragRingAnimation component, which does the moving. The board's ring templates have to be
 * registered before this one is instantiated.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The tutorial's hand: a pointing hand drawn from rounded shapes, and a ghost of the chip's rings.</summary>
public static class TutorialTemplates
{
    public const string DRAG_RING_ANIMATION = "DragRingAnimation";

    /// <summary>The hand's parts around the fingertip (0, 0): centre, size and corner radius; the finger points up.</summary>
    private static readonly (Vector2 Center, Vector2 Size, float Radius)[] _handParts =
    {
        (new Vector2(0f, 58f), new Vector2(44f, 116f), 22f),
        (new Vector2(34f, 150f), new Vector2(120f, 112f), 40f),
        (new Vector2(-34f, 134f), new Vector2(40f, 76f), 20f),
    };

    /// <summary>
    /// Added on every side of a part: the 44 by 116 finger with radius 22 gets a 56 by 128 outline
    /// with radius 28.
    /// </summary>
    private const float OUTLINE = 6f;

    /// <summary>
    /// The lambda carries the runtime into the builder, which needs it to instantiate other
    /// templates.
    /// </summary>
    public static void Register(EngineRuntime runtime) =>
        runtime.Templates.Register(DRAG_RING_ANIMATION, () => Build(runtime));

    private static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject(DRAG_RING_ANIMATION).Stretch();
        var animation = root.AddComponent<DragRingAnimation>();
        var rings = new Ring[BoardTemplates.Rings.Length];
        for (var slot = 0; slot < rings.Length; slot++)
        {
            // Slots follow the order of BoardTemplates.Rings, and each template needs a Ring on
            // its root object.
            rings[slot] = runtime.Templates.Instantiate(BoardTemplates.Rings[slot].Name, root).GetComponent<Ring>()!;
        }

        // Created after the rings, so it comes later among the root's children. Its origin is the
        // fingertip: the finger's centre at y 58 and height of 116 put its top edge at y 0.
        var cursor = new SceneObject("Hand", root);
        cursor.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Outlines first, fills over them, so that the parts read as one hand.
        foreach (var (center, size, radius) in _handParts)
        {
            HandPart(cursor, "Outline", center, size + new Vector2(2f * OUTLINE, 2f * OUTLINE), radius + OUTLINE, Theme.Light.Ink);
        }

        foreach (var (center, size, radius) in _handParts)
        {
            HandPart(cursor, "Fill", center, size, radius, Color.White);
        }

        animation._rings = rings;
        animation._cursor = cursor;
        animation._dragTime = 0.8f;
        animation._interval = 0.25f;
        animation._alpha = 0.6f;
        return root;
    }

    private static void HandPart(SceneObject cursor, string name, Vector2 center, Vector2 size, float radius, Color color)
    {
        var part = new SceneObject(name, cursor);
        part.Anchor(new Vector2(0.5f, 0.5f), size, center);
        var image = part.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        image.RaycastTarget = false;
    }
}
