using Concentric.Content;
using Concentric.Engine;
using Concentric.Services;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The splash's motion, and its cross-fade into the loading logo, which must double nothing.</summary>
public class SplashTests
{
    private static Rect RectOf(SceneObject root, string path) => DrawList.WorldRect(root.FindChild(path) ?? Find(root, path), out _);

    private static SceneObject Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.SceneObject).First(node => node.Name == name);

    [Fact]
    public void The_logo_lays_its_emblem_and_title_over_the_splashs_and_its_caption_clear_of_the_tagline()
    {
        using var host = GameHost.StartRunning();
        var splash = host.Runtime.Templates.Instantiate(StartupTemplates.SPLASH_SCREEN);
        var logo = host.Runtime.Templates.Instantiate(StartupTemplates.LOADING_LOGO);

        Assert.Equal(RectOf(splash, "Emblem"), RectOf(logo, "Emblem"));
        foreach (var ring in new[] { "Ring0", "Ring1", "Ring2", "Dot" })
        {
            Assert.Equal(RectOf(splash, ring), RectOf(logo, ring));
        }

        var (splashTitle, logoTitle) = (Find(splash, "Title"), Find(logo, "Title"));
        Assert.Equal(DrawList.WorldRect(splashTitle, out _), DrawList.WorldRect(logoTitle, out _));
        Assert.Equal(splashTitle.GetComponent<Text>()!.FontSize, logoTitle.GetComponent<Text>()!.FontSize);
        Assert.Equal(splashTitle.GetComponent<LocalizedItem>()!.StringId, logoTitle.GetComponent<LocalizedItem>()!.StringId);

        var (tagline, caption) = (RectOf(splash, "Tagline"), RectOf(logo, "Caption"));
        Assert.True(caption.Y >= tagline.Bottom, $"the caption {caption} starts below the tagline {tagline}");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.2f, true)]
    [InlineData(0.7f, true)]
    [InlineData(1.3f, true)]
    [InlineData(SplashMotion.RIPPLE_SECONDS, false)]
    [InlineData(2f, false)]
    public void The_ripple_swells_within_its_time_and_rests_before_the_cross_fade(float time, bool moving)
    {
        var ripple = SplashMotion.Ripple(time);
        Assert.Equal(moving, MathF.Abs(ripple) > 0.005f);
        Assert.InRange(MathF.Abs(ripple), 0f, SplashMotion.RIPPLE_DEPTH);
    }

    [Fact]
    public void The_splash_moves_while_it_waits_and_its_emblem_stands_still_when_the_logo_comes_in()
    {
        using var host = GameHost.StartRunning();
        var splash = host.Runtime.Templates.Instantiate(StartupTemplates.SPLASH_SCREEN);
        var motion = splash.GetComponent<SplashMotion>()!;
        var outer = motion.rings[0];
        var scales = new List<float>();
        for (var frame = 0; frame < 20; frame++)
        {
            host.AdvanceTime(0.05);
            scales.Add(outer.LocalScale.X);
        }

        Assert.True(scales.Distinct().Count() > 10, "the emblem ripples");
        Assert.InRange(motion.words!.Alpha, 0.99f, 1f);
        host.AdvanceTime(1.2);
        Assert.All(motion.rings, ring => Assert.Equal(1f, ring.LocalScale.X));
    }
}
