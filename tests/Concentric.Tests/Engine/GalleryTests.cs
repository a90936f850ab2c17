/*
 * Boots the gallery scene in a HeadlessHost and uses it as a player would, by dragging and
 * clicking at layout positions. Objects are found by name in the scene, and the results are read
 * from component state, draw commands and the log. Renaming a gallery object or moving a widget
 * can therefore fail these tests without a fault in the engine.
 */
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class GalleryTests
{
    private static HeadlessHost BootGallery() => new HeadlessHost().Boot(GalleryScene.Boot);

    [Fact]
    public void Dragging_the_piece_onto_a_target_lights_that_target_and_seats_the_piece()
    {
        using var host = BootGallery();
        host.Step();
        var piece = SceneObject.Find(GalleryScene.PIECE_NAME)!;
        var targets = SceneObject.Find(GalleryScene.TARGETS_NAME)!.GetComponentsInChildren<GalleryDropTarget>();

        // Released 30 and 20 units off the centre, so the position check below proves that the
        // target seats the piece at its own centre.
        host.Drag(GalleryLayout.PieceHome, GalleryLayout.TargetCenters[1] + new System.Numerics.Vector2(30f, -20f));

        Assert.Equal(new[] { false, true, false }, targets.Select(t => t.IsLit));
        Assert.Equal(GalleryLayout.TargetCenters[1], piece.Position);
        Assert.Equal(GalleryLayout.TargetLit, targets[1].GetComponent<Image>()!.Color);

        // Starts where the first drag seated the piece; a piece left elsewhere might not be picked
        // up. The earlier target must go dark when the next one lights.
        host.Drag(GalleryLayout.TargetCenters[1], GalleryLayout.TargetCenters[2]);
        Assert.Equal(new[] { false, false, true }, targets.Select(t => t.IsLit));
    }

    [Fact]
    public void The_gallery_draws_every_widget_kind_and_keeps_its_tweens_running()
    {
        using var host = BootGallery();
        host.Step(40);

        var kinds = host.Renderer.Commands.Select(c => c.Kind).ToHashSet();
        // Compares against the whole enum, so a new DrawKind fails here until the gallery draws
        // it.
        Assert.Equal(Enum.GetValues<DrawKind>().ToHashSet(), kinds);
        Assert.Contains(host.Renderer.Texts, text => text.Contains("Кириллица"));
        Assert.Contains(host.Renderer.Commands, c => c.Clip != null);
        Assert.True(Tweens.ActiveCount >= 7);
        Assert.DoesNotContain(host.LogCapture.Entries, entry => entry.Level != LogLevel.Info);
    }

    [Fact]
    public void The_button_counts_clicks_and_the_toggle_flips()
    {
        using var host = BootGallery();
        host.Step();
        var light = SceneObject.Find("Gallery")!.FindChild("Light")!;
        var toggle = light.FindChild("Toggle")!.GetComponent<Toggle>()!;
        var button = light.FindChild("Button")!;

        host.Click(button.Position + new System.Numerics.Vector2(100f, 40f));
        host.Click(toggle.SceneObject.Position + new System.Numerics.Vector2(40f, 40f));

        Assert.Equal("Clicked 1", button.FindChild("Label")!.GetComponent<Text>()!.Value);
        // One click turns it off, so the toggle starts on; its graphic is hidden along with the
        // state.
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.ActiveSelf);
    }
}
