using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;

namespace Concentric.Tests.Game;

/// <summary>The holders' glow fades in game time: a straight line from the alpha it had to the one asked for.</summary>
public sealed class ImageFadeTests
{
    // 30 frames a second: alpha after 3, 6 and 9 frames, and the frame on which it ends.
    [Theory]
    [InlineData(1f, 0f, 0.5f, new[] { 0.8f, 0.6f, 0.4f }, 15)]
    [InlineData(0.2f, 0.8f, 0.3f, new[] { 0.4f, 0.6f, 0.8f }, 9)]
    [InlineData(0.4f, 0.4f, 0.2f, new[] { 0.4f, 0.4f, 0.4f }, 6)]
    public void The_alpha_moves_in_a_straight_line_and_the_end_is_told_once(float from, float to, float seconds, float[] every3Frames, int endFrame)
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Glow").AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, from);
        var ends = new List<long>();
        ImageFade.To(image, to, seconds, () => ends.Add(host.Runtime.Time.FrameCount));
        var start = host.Runtime.Time.FrameCount;

        var seen = new List<float>();
        for (var frame = 1; frame <= 9; frame++)
        {
            host.Step();
            if (frame % 3 == 0)
            {
                seen.Add(image.Color.A);
            }
        }

        host.Step(10);
        Assert.Equal(every3Frames, seen.Select(alpha => MathF.Round(alpha, 3)));
        Assert.Equal(new[] { start + endFrame }, ends);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, to), image.Color);
    }

    [Fact]
    public void A_fade_of_no_time_ends_at_once()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("Glow").AddComponent<Image>();
        var ended = 0;
        Assert.Null(ImageFade.To(image, 0.25f, 0f, () => ended++));
        Assert.Equal((0.25f, 1), (image.Color.A, ended));
    }
}
