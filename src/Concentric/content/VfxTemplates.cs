/*
 * Registers and builds three effect templates for removed rings: a beam and two bursts. Each
 * builder makes a root of fixed size, hangs images and particle emitters under it, and wires them
 * into the effect component that plays them. The builders share Burst for emitter settings, so a
 * builder that wants another value sets it after that call. Nothing is emitted or coloured here;
 * the components do that when an effect is played.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Content;

/// <summary>
/// The ring-removal effects: the beam along a removed line (upright, as long as a row of holders), the
/// burst on an emptied holder and the special burst. Their colours are given when they play.
/// </summary>
public static class VfxTemplates
{
    public const string FLOW = "RemovedRingsFlowVFX";
    public const string RING = "RemovedRingVFX";
    public const string SPECIAL_RING = "RemovedSpecialRingVFX";

    /// <summary>From the outer edge of a line's first holder to that of its last.</summary>
    public const float BEAM_LENGTH = GameSceneLayout.HOLDER_SPACING * 2f + GameSceneLayout.HOLDER_SIZE;
    public const float BEAM_WIDTH = 88f;
    /// <summary>
    /// Centred in the 88 wide beam, so the glow shows for 30 on either side of the core.
    /// </summary>
    public const float BEAM_CORE = 28f;
    public const float BURST_SIZE = GameSceneLayout.HOLDER_SIZE;

    private static readonly Vector2 _center = new(0.5f, 0.5f);

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(FLOW, BuildFlow);
        runtime.Templates.Register(RING, BuildRing);
        runtime.Templates.Register(SPECIAL_RING, BuildSpecialRing);
    }

    private static SceneObject BuildFlow()
    {
        var root = new SceneObject(FLOW);
        root.Anchor(_center, new Vector2(BEAM_WIDTH, BEAM_LENGTH), Vector2.Zero);
        // Holds only the two rectangles. The sparks hang from the root instead, so changing this
        // node's scale narrows the beam without touching them.
        var shrink = new SceneObject("Shrink", root).Stretch();
        var glow = Rectangle(new SceneObject("Glow", shrink).Stretch());
        var core = Rectangle(new SceneObject("Core", shrink).Anchor(_center, new Vector2(BEAM_CORE, BEAM_LENGTH), Vector2.Zero));
        var sparks = new SceneObject("Sparks", root).Anchor(_center, Vector2.Zero, Vector2.Zero).AddComponent<ParticleEmitter>();
        Burst(sparks, lifetime: 0.45f, speedMin: 150f, speedMax: 750f, size: 18f, gravity: 0f);

        var flow = root.AddComponent<RemovedRingsFlowVFX>();
        flow._transform = shrink;
        // Kept in step with the alphas on the next line by index: the glow gets 0.35 and the core
        // 1. Adding or reordering an image means changing both arrays.
        flow._images = new[] { glow, core };
        flow._imageAlphas = new[] { 0.35f, 1f };
        flow._glow = glow;
        flow._specialVFX = sparks;
        return root;
    }

    private static SceneObject BuildRing()
    {
        var root = new SceneObject(RING);
        // The root has a holder's size, and the stretched fade circle takes its size from it.
        root.Anchor(_center, new Vector2(BURST_SIZE, BURST_SIZE), Vector2.Zero);
        var fade = new SceneObject("Fade", root).Stretch().AddComponent<Image>();
        fade.Shape = ImageShape.Circle;
        fade.RaycastTarget = false;
        // Clear at first, so no disc shows before the effect gives it a colour.
        fade.Color = Color.Clear;
        var main = Emitter(root, "Main");
        Burst(main, lifetime: 0.7f, speedMin: 220f, speedMax: 560f, size: 36f, gravity: 400f);
        // Has to follow Burst, which sets the end size to 0. These particles shrink from 36 to 10
        // rather than to nothing.
        main.EndSize = 10f;
        var secondary = Emitter(root, "Secondary");
        Burst(secondary, lifetime: 0.5f, speedMin: 30f, speedMax: 160f, size: 56f, gravity: 0f);

        var burst = root.AddComponent<RemovedRingVFX>();
        burst._particleSystem = main;
        burst._secondaryParticleSystem = secondary;
        burst._fade = fade;
        return root;
    }

    private static SceneObject BuildSpecialRing()
    {
        var root = new SceneObject(SPECIAL_RING);
        root.Anchor(_center, new Vector2(BURST_SIZE, BURST_SIZE), Vector2.Zero);
        // Unlike the plain burst's filled circle, this is an outline 36 thick, also clear until
        // the effect colours it.
        var flash = new SceneObject("Flash", root).Stretch().AddComponent<Image>();
        flash.Shape = ImageShape.Ring;
        flash.RingThickness = 36f;
        flash.RaycastTarget = false;
        flash.Color = Color.Clear;
        var sparks = Emitter(root, "Sparks");
        Burst(sparks, lifetime: 0.6f, speedMin: 200f, speedMax: 820f, size: 24f, gravity: 300f);

        var special = root.AddComponent<RemovedSpecialRingVFX>();
        special._particleSystem = sparks;
        special._flash = flash;
        return root;
    }

    /// <summary>
    /// The emitter sits at the parent's centre with zero size, so particles start from the middle
    /// of the holder.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject parent, string name) =>
        new SceneObject(name, parent).Anchor(_center, Vector2.Zero, Vector2.Zero).AddComponent<ParticleEmitter>();

    /// <summary>Emits only when told, every way at once; never more than its first buffer holds, so it never grows.</summary>
    private static void Burst(ParticleEmitter emitter, float lifetime, float speedMin, float speedMax, float size, float gravity)
    {
        // A zero rate stops continuous emission; particles come only from an explicit call by the
        // effect component.
        emitter.Rate = 0f;
        emitter.Lifetime = lifetime;
        emitter.SpeedMin = speedMin;
        emitter.SpeedMax = speedMax;
        emitter.Spread = 360f;
        emitter.StartSize = size;
        // Particles shrink to nothing by default, so they do not vanish at full size when their
        // lifetime ends.
        emitter.EndSize = 0f;
        emitter.Gravity = new Vector2(0f, gravity);
        emitter.MaxParticles = 64;
    }

    /// <summary>
    /// Shared by the beam's glow and core. The node's own layout gives the size, and the image
    /// ignores input so that the beam does not block taps on the board.
    /// </summary>
    private static Image Rectangle(SceneObject node)
    {
        var image = node.AddComponent<Image>();
        image.Shape = ImageShape.Rectangle;
        image.RaycastTarget = false;
        return image;
    }
}
