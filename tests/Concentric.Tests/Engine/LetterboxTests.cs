using System.Numerics;
using Concentric.Engine;

namespace Concentric.Tests.Engine;

public class LetterboxTests
{
    private static readonly Vector2 _canvas = new(1080f, 1920f);

    [Theory]
    [InlineData(540f, 960f, 0.5f, 0f, 0f)]
    [InlineData(900f, 700f, 700f / 1920f, (900f - 1080f * 700f / 1920f) / 2f, 0f)]
    [InlineData(1080f, 2400f, 1f, 0f, 240f)]
    [InlineData(2160f, 3840f, 2f, 0f, 0f)]
    public void The_canvas_is_scaled_to_fit_and_centred(float width, float height, float scale, float offsetX, float offsetY)
    {
        var letterbox = new Letterbox(_canvas, new Vector2(width, height));

        Assert.Equal(scale, letterbox.Scale, 5);
        Assert.Equal(offsetX, letterbox.Offset.X, 3);
        Assert.Equal(offsetY, letterbox.Offset.Y, 3);
        Assert.Equal(Vector2.Zero, letterbox.ToCanvas(letterbox.Offset));
        var corner = letterbox.ToCanvas(new Vector2(letterbox.Viewport.Right, letterbox.Viewport.Bottom));
        Assert.Equal(_canvas.X, corner.X, 2);
        Assert.Equal(_canvas.Y, corner.Y, 2);
    }

    [Fact]
    public void Pointer_points_map_back_to_the_canvas_point_drawn_there()
    {
        var letterbox = new Letterbox(_canvas, new Vector2(900f, 700f));
        foreach (var point in new[] { new Vector2(0f, 0f), new Vector2(540f, 960f), new Vector2(1080f, 1920f), new Vector2(-50f, 2000f) })
        {
            var back = letterbox.ToCanvas(letterbox.ToWindow(point));
            Assert.Equal(point.X, back.X, 2);
            Assert.Equal(point.Y, back.Y, 2);
        }

        // A click in the left bar lands left of the canvas, where nothing can be hit.
        Assert.True(letterbox.ToCanvas(new Vector2(10f, 350f)).X < 0f);
    }

    [Fact]
    public void An_empty_window_maps_nothing_anywhere()
    {
        var letterbox = new Letterbox(_canvas, Vector2.Zero);
        Assert.Equal(0f, letterbox.Scale);
        Assert.Equal(Vector2.Zero, letterbox.ToCanvas(new Vector2(10f, 10f)));
    }
}
