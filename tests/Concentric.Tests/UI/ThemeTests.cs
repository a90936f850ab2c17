using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Tests.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class ThemeTests
{
    // WCAG AA for text of body size; every text token is used at body size somewhere.
    private const double MIN_TEXT_CONTRAST = 4.5;

    public static TheoryData<string, ThemeToken, ThemeToken> TextOnSurfaces => new()
    {
        { "text on the canvas", ThemeToken.Ink, ThemeToken.Background },
        { "text on a dialog", ThemeToken.Ink, ThemeToken.Surface },
        { "a secondary button's caption", ThemeToken.Ink, ThemeToken.Track },
        { "a caption on the canvas", ThemeToken.MutedInk, ThemeToken.Background },
        { "a caption on a dialog", ThemeToken.MutedInk, ThemeToken.Surface },
        { "a primary button's caption", ThemeToken.OnAccent, ThemeToken.Accent },
        { "a link on a dialog", ThemeToken.Accent, ThemeToken.Surface },
    };

    [Theory]
    [MemberData(nameof(TextOnSurfaces))]
    public void Every_text_colour_reads_on_the_surfaces_it_is_put_on_in_both_themes(string use, ThemeToken ink, ThemeToken surface)
    {
        foreach (var theme in new[] { Theme.Light, Theme.Dark })
        {
            var contrast = ColorMath.Contrast(theme[ink], theme[surface]);
            Assert.True(contrast >= MIN_TEXT_CONTRAST, $"{use}: {theme[ink].ToHex()} on {theme[surface].ToHex()} is {contrast:F2}:1");
        }
    }

    [Theory]
    [InlineData(ThemeToken.Ink)]
    [InlineData(ThemeToken.MutedInk)]
    public void Text_on_the_canvas_reads_on_every_part_of_the_backdrop_and_the_holders_stand_off_it(ThemeToken ink)
    {
        foreach (var theme in new[] { Theme.Light, Theme.Dark })
        {
            // The corners, the glow's middle and the bars far beyond the canvas.
            foreach (var point in new[] { new Vector2(0f, 0f), new Vector2(1080f, 1920f), Theme.GlowCenter, new Vector2(-2000f, 960f), new Vector2(540f, 4000f) })
            {
                var ground = theme.Backdrop.ColorAt(point, 1920f);
                var contrast = ColorMath.Contrast(theme[ink], ground);
                Assert.True(contrast >= MIN_TEXT_CONTRAST, $"{ink} {theme[ink].ToHex()} on the backdrop {ground.ToHex()} at {point} is {contrast:F2}:1");
                Assert.NotEqual(theme.Holder.ToHex(), ground.ToHex());
            }

            // The glow lifts the ground round the board a little, towards white, and no more.
            var lit = theme.Backdrop.ColorAt(Theme.GlowCenter, 1920f);
            var unlit = Color.Lerp(theme.Backdrop.Top, theme.Backdrop.Bottom, Theme.GlowCenter.Y / 1920f);
            Assert.InRange(lit.R - unlit.R, 0.001f, 0.12f);
            Assert.Equal(unlit, theme.Backdrop.ColorAt(Theme.GlowCenter + new Vector2(Theme.GLOW_RADIUS, 0f), 1920f));
        }
    }

    [Fact]
    public void The_board_and_emblem_colours_of_the_table_are_those_of_the_game_settings_and_the_shrouds_dim_as_they_should()
    {
        using var host = GameHost.StartRunning();
        var settings = App.GetSettings().GameSettings;
        Assert.Equal((settings.holderColor, settings.darkThemeHolderColor), (Theme.Light.Holder, Theme.Dark.Holder));
        Assert.Equal(settings.colors.Take(3), Theme.Light.Rings);
        Assert.Equal(settings.darkThemeColors.Take(3), Theme.Dark.Rings);
        Assert.InRange(Theme.Light.Shroud.A, 0.6f, 0.8f);
        Assert.InRange(Theme.Dark.Shroud.A, 0.7f, 0.85f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Theme.Light[(ThemeToken)99]);
    }

    [Fact]
    public void Themed_widgets_and_the_canvas_follow_the_switch_and_a_double_switch_restores_the_template_colour()
    {
        using var views = new ViewsFixture();
        var options = (IGameOptionsService)App.Get(typeof(GameOptionsService))!;
        var node = new SceneObject("swatch");
        var image = ViewKit.Paint(node, ThemeToken.Surface);
        var renderer = views.Host.Runtime.GetSystem<SceneRenderer>()!;
        Assert.Equal((Theme.Light.Surface, Theme.Light.Backdrop), (image.Color, renderer.Backdrop));

        options.DarkMode = true;
        Assert.Equal((Theme.Dark.Surface, Theme.Dark.Backdrop), (image.Color, renderer.Backdrop));
        options.DarkMode = false;
        Assert.Equal((Theme.Light.Surface, Theme.Light.Backdrop), (image.Color, renderer.Backdrop));

        var retinted = ViewKit.Themed(ViewKit.Paint(new SceneObject("retinted"), ThemeToken.Surface), Theme.Light.Accent, Theme.Dark.Ink);
        options.DarkMode = true;
        Assert.Equal(Theme.Dark.Ink, retinted.Color);
        Assert.Single(retinted.SceneObject.Components.OfType<DarkThemeColorController>());
    }

    [Fact]
    public void A_house_ad_takes_the_table_colours_and_draws_and_takes_taps_above_every_view()
    {
        using var ads = new AdsFixture();
        var options = (IGameOptionsService)App.Get(typeof(GameOptionsService))!;
        options.DarkMode = true;
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.LoadingScreen, ViewCreationOptions.DisplayWithoutAnimation));
        App.Instance.Dispatch(NotificationType.UiBlockingOperationStart);
        ads.Network.ShowInterstitial(IntegrationSubsystem.Instance.Settings.InterstitialAdUnitId);
        ads.Host.Step(2);

        var overlay = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!;
        var card = overlay.FindChild(HouseAdViews.CARD_NAME)!;
        Assert.Equal(Theme.Dark.Surface, card.GetComponent<Image>()!.Color);
        Assert.Equal(Theme.Dark.Shroud, overlay.GetComponent<Image>()!.Color);
        Assert.Equal(UiLayers.AD_OVERLAY, overlay.GetComponent<Canvas>()!.SortingOrder);
        var hit = ads.Host.Input.HitTest(ads.Host.Runtime, new Vector2(540f, 960f))!;
        Assert.True(hit == card || hit.IsDescendantOf(card), $"the ad's card takes the tap, not '{hit.Name}'");
    }
}
