using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class SceneRendererTests
{
    private static Image Box(string name, Rect rect, SceneObject? parent = null, Color? color = null)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(Vector2.Zero, new Vector2(rect.Width, rect.Height), new Vector2(rect.X, rect.Y), Vector2.Zero);
        var image = node.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    [Fact]
    public void Every_shape_is_drawn_over_its_rect_in_tree_order()
    {
        using var host = new HeadlessHost();
        var root = Box("Root", new Rect(100f, 100f, 400f, 400f));
        var rounded = Box("Rounded", new Rect(10f, 20f, 100f, 50f), root.SceneObject);
        rounded.Shape = ImageShape.RoundedRectangle;
        rounded.CornerRadius = 40f;
        var ring = Box("Ring", new Rect(200f, 200f, 100f, 80f), root.SceneObject);
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 12f;
        ring.SceneObject.LocalScale = new Vector2(2f, 2f);

        host.Step();

        var commands = host.Renderer.Commands;
        Assert.Equal(new[] { DrawKind.Rect, DrawKind.RoundedRect, DrawKind.Ring }, commands.Select(c => c.Kind));
        Assert.Equal(new Rect(100f, 100f, 400f, 400f), commands[0].Rect);
        Assert.Equal(new Rect(110f, 120f, 100f, 50f), commands[1].Rect);
        Assert.Equal(25f, commands[1].Radius);
        Assert.Equal(80f, commands[2].Radius);
        Assert.Equal(24f, commands[2].Thickness);
        Assert.Equal(ring, commands[2].Widget);
    }

    [Fact]
    public void An_object_destroyed_during_the_frame_is_not_drawn_in_it()
    {
        using var host = new HeadlessHost();
        var root = Box("Root", new Rect(0f, 0f, 100f, 100f));
        var child = Box("Child", new Rect(10f, 10f, 20f, 20f), root.SceneObject);
        var other = Box("Other", new Rect(200f, 0f, 20f, 20f));
        host.Step();
        Assert.Equal(3, host.Renderer.Commands.Count);

        host.Runtime.Destroy(root.SceneObject);
        Assert.False(root.SceneObject.IsDestroyed);
        host.Step();
        Assert.Equal(new Component?[] { other }, host.Renderer.Commands.Select(c => c.Widget));
        Assert.True(child.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Fader_alphas_multiply_down_the_tree_and_a_zero_alpha_draws_nothing()
    {
        using var host = new HeadlessHost();
        var outer = new SceneObject("Outer");
        outer.AddComponent<GroupFader>().Alpha = 0.5f;
        var inner = new SceneObject("Inner", outer);
        var innerFader = inner.AddComponent<GroupFader>();
        innerFader.Alpha = 0.5f;
        var image = Box("Image", new Rect(0f, 0f, 10f, 10f), inner, Color.White.WithAlpha(0.8f));

        host.Step();
        Assert.Equal(0.2f, host.Renderer.For(image).Single().Color.A, 5);

        innerFader.Alpha = 0f;
        host.Step();
        Assert.Empty(host.Renderer.Commands);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_equal_orders_in_tree_order()
    {
        using var host = new HeadlessHost();
        var top = Box("Top", new Rect(0f, 0f, 10f, 10f));
        top.SceneObject.AddComponent<Canvas>().SortingOrder = 10;
        var plain = Box("Plain", new Rect(0f, 0f, 10f, 10f));
        var under = Box("Under", new Rect(0f, 0f, 10f, 10f));
        under.SceneObject.AddComponent<Canvas>().SortingOrder = -1;
        var inTop = Box("InTop", new Rect(0f, 0f, 10f, 10f), top.SceneObject);
        var same = Box("Same", new Rect(0f, 0f, 10f, 10f));
        same.SceneObject.AddComponent<Canvas>();

        host.Step();

        Assert.Equal(new Component[] { under, plain, same, top, inTop }, host.Renderer.Commands.Select(c => c.Widget!));
    }

    [Fact]
    public void A_clip_rect_limits_its_subtree_and_nested_clips_intersect()
    {
        using var host = new HeadlessHost();
        var outer = Box("Outer", new Rect(0f, 0f, 200f, 200f));
        outer.SceneObject.AddComponent<ClipRect>();
        var inner = Box("Inner", new Rect(100f, 100f, 200f, 200f), outer.SceneObject);
        inner.SceneObject.AddComponent<ClipRect>();
        var deep = Box("Deep", new Rect(0f, 0f, 50f, 50f), inner.SceneObject);
        var after = Box("After", new Rect(0f, 0f, 50f, 50f));

        host.Step();

        Assert.Null(host.Renderer.For(outer).Single().Clip);
        Assert.Equal(new Rect(0f, 0f, 200f, 200f), host.Renderer.For(inner).Single().Clip);
        Assert.Equal(new Rect(100f, 100f, 100f, 100f), host.Renderer.For(deep).Single().Clip);
        Assert.Null(host.Renderer.For(after).Single().Clip);
    }

    [Fact]
    public void Text_is_drawn_in_runs_with_its_markup_colours_and_the_component_colour_elsewhere()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("Label");
        node.Anchor(Vector2.Zero, new Vector2(1000f, 100f), Vector2.Zero, Vector2.Zero);
        var text = node.AddComponent<Text>();
        text.Value = "Score <color=#FF0000>12</color>";
        text.Color = Color.Black;
        node.AddComponent<GroupFader>().Alpha = 0.5f;

        host.Step();

        var runs = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(new[] { "Score", "12" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Black.WithAlpha(0.5f), runs[0].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), runs[1].Color);
    }

    [Fact]
    public void A_missing_sprite_is_reported_once_and_draws_nothing()
    {
        using var host = new HeadlessHost();
        var image = Box("Sprite", new Rect(0f, 0f, 10f, 10f));
        image.Shape = ImageShape.Sprite;
        image.Sprite = "nothing/here";

        host.Step(3);

        Assert.Empty(host.Renderer.Commands);
        Assert.Single(host.LogCapture.Messages(LogLevel.Warning), message => message.Contains("nothing/here"));

        host.Runtime.Resources.Register("nothing/here", SpriteAsset.Generate("dot", 2, 2, (_, _) => Color.White));
        image.Sprite = "nothing/here";
        host.Step();
        Assert.Equal(DrawKind.Sprite, host.Renderer.Commands.Single().Kind);
    }
}
