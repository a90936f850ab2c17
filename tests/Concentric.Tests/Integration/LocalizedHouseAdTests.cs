/*
 * Checks that the rewarded house ad shows its texts in the player's language and switches them
 * when the language changes under it. Expected words are read from the locale files through In and
 * the words on screen through TextAt, so a changed translation needs no change here. One ad stays
 * open throughout, since its running countdown has to survive the switch.
 */
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.Tests.Integration;

public class LocalizedHouseAdTests
{
    private static readonly Dictionary<string, List<LocaleData>?> _files = LocaleFile.LoadAll(new ResourceStore());

    private static Text TextAt(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Text>()!;

    /// <summary>
    /// Single fails the test when an id is missing or listed twice in a language. A text without
    /// {0} comes back unchanged.
    /// </summary>
    private static string In(string language, string id, string number = "") =>
        _files[language]!.Single(entry => entry.LocaleId == id).Text.Replace("{0}", number, StringComparison.Ordinal);

    [Fact]
    public void The_rewarded_ad_speaks_the_players_language_and_follows_a_change_at_once_keeping_its_countdown()
    {
        using var fixture = new AdsFixture(host => host.Runtime.Platform.Preferences.SetString(PreferenceKeys.LANGUAGE, "Russian"));
        var locale = (ILocaleService)App.GetInjectionBinding(typeof(ILocaleService))!;
        Assert.True(fixture.Ads.ShowVideo(true, "get_booster", null, false));
        fixture.Host.RunUntil(() => SceneObject.Find(HouseAdViews.OVERLAY_NAME) != null, 30, "the ad is on screen");
        // About 3.95 of 5 seconds are left after this, and the countdown rounds up, hence the 4
        // expected in both languages.
        fixture.Host.AdvanceTime(1.05);
        var overlay = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!;
        var card = HouseAdViews.CARD_NAME + "/";

        Assert.Equal(In("Russian", LocaleConst.AD_TAGLINE), TextAt(overlay, card + "Tagline").Value);
        Assert.Equal(In("Russian", LocaleConst.AD_REWARD_IN, "4"), TextAt(overlay, card + HouseAdViews.COUNTDOWN_NAME).Value);
        Assert.Equal(In("Russian", LocaleConst.AD), TextAt(overlay, card + "AdBadge").Value);

        // No frame runs between this call and the two checks after it, so the texts must change
        // within the call itself.
        locale.SetLanguage("Thai", null);

        Assert.Equal(In("Thai", LocaleConst.AD_TAGLINE), TextAt(overlay, card + "Tagline").Value);
        Assert.Equal(In("Thai", LocaleConst.AD_REWARD_IN, "4"), TextAt(overlay, card + HouseAdViews.COUNTDOWN_NAME).Value);
        fixture.Host.RunUntil(() => overlay.FindChild(card + HouseAdViews.REWARD_EARNED_NAME)!.ActiveSelf, 60, "the reward is earned");
        Assert.Equal(In("Thai", LocaleConst.AD_REWARD_EARNED), TextAt(overlay, card + HouseAdViews.REWARD_EARNED_NAME).Value);
        Assert.False(overlay.FindChild(card + HouseAdViews.COUNTDOWN_NAME)!.ActiveSelf);
        Assert.Equal("Concentric", TextAt(overlay, card + "Title").Value);
    }
}
