using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Game;

public class KeysBehindAnAdTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_screen_ad_takes_the_keys_and_esc_closes_it_without_opening_the_settings(bool rewarded)
    {
        using var game = GameFixture.Start(".... ..1. ..1. | .... .... .... | .... .... .... ..1.",
            seed: store => store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1));
        var ads = (AdsService)IntegrationSubsystem.Instance.AdsService;
        var network = (HouseAdNetwork)ads.Network;
        game.Host.RunUntil(() => ads.IsInterstitialVideoReady() && ads.IsRewardVideoReady(), 600, "ads loaded");
        var settings = game.Record(NotificationType.SettingsDialog);
        var board = game.Notation();
        var chip = game.ChipNotation();
        // Interstitials wait for the game's first minute.
        game.Host.AdvanceTime(61);

        Assert.True(ads.ShowVideo(rewarded, "game_over", null, false));
        game.Step(frames: 5);
        Assert.NotNull(network.Showing);
        game.Host.PressKey(KeyCode.Alpha1);
        game.Host.PressKey(KeyCode.Enter);
        game.Step(frames: 5);
        Assert.Equal(board, game.Notation());
        Assert.Equal(chip, game.ChipNotation());
        Assert.NotNull(network.Showing);

        game.Host.PressKey(KeyCode.Escape);
        game.Step(frames: 2);
        Assert.Null(network.Showing);
        Assert.False(ads.IsVideoPlaying);
        Assert.Empty(settings);

        // Once the ad is gone the keys play again.
        game.Host.PressKey(KeyCode.Escape);
        Assert.Single(settings);
    }

    [Fact]
    public void A_game_lost_after_the_first_minute_shows_an_interstitial()
    {
        // The last drop fills the board without making a line.
        using var game = GameFixture.Start(".012 .345 .012 | .345 .012 .345 | .012 .345 ..45 .3..", level: 4,
            seed: store => store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1));
        var ads = (AdsService)IntegrationSubsystem.Instance.AdsService;
        var network = (HouseAdNetwork)ads.Network;
        game.Host.RunUntil(() => ads.IsInterstitialVideoReady(), 600, "ads loaded");
        game.Host.AdvanceTime(61);
        Assert.Null(network.Showing);

        game.Keys.DropOn(8);
        game.Step(frames: 5);
        Assert.Equal(HouseAdKind.Interstitial, network.Showing?.Kind);
    }
}
