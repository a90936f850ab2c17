using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The game flow asks for the dialogs of play; what it sends with them is what they show.</summary>
public class PlayDialogRequestsTests
{
    private static GameController Controller => SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;

    private static T Opened<T>(PlayDialogsFixture game) where T : BaseViewController
    {
        var view = Assert.IsType<T>(game.Dialogs.GetLastDialog());
        game.Host.RunUntil(() => view.Visibility == ViewVisibility.Visible, 30, typeof(T).Name + " open");
        return view;
    }

    [Fact]
    public void A_lost_game_shows_the_score_it_ended_with_though_the_saved_game_is_reset_at_once()
    {
        using var game = new PlayDialogsFixture();
        game.Data.PlayerScore = 55;

        Controller.Lose();
        var dialog = Opened<LoseDialog>(game);

        Assert.Equal(0, game.Data.PlayerScore);
        Assert.Equal("Score: <color=#332288><size=64>55", dialog.currentScore!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Best score: <color=#332288><size=64>55", dialog.bestScore!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_level_paints_the_new_colour_dialog_with_the_next_levels_newest_colour(bool dark)
    {
        using var game = new PlayDialogsFixture();
        game.Options.DarkMode = dark;
        var settings = App.GetSettings().GameSettings;

        Controller.LevelComplete();
        var dialog = Opened<NewColorDialog>(game);

        var expected = settings.GetRingColor(settings.GetLevelConfigByLevelNumber(2)!.NumberOfColors - 1, dark);
        Assert.All(dialog._ringImages, image => Assert.Equal(expected, image.Color));
    }

    [Fact]
    public void A_congratulation_offers_a_booster_the_player_has_unlocked()
    {
        using var game = new PlayDialogsFixture(beforeBoot: host =>
            host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, GameController.Booster.UniversalColor), 1));

        Controller.ShowCongratsDialog();
        var dialog = Opened<CongratsDialog>(game);

        Assert.Equal(GameController.Booster.UniversalColor, dialog.RewardBooster);
        Assert.Equal(IconSprites.UNIVERSAL, dialog._rewardBoosterIcon!.Sprite);
        var ids = App.GetSettings().GameSettings.congratsText;
        var locale = (Concentric.Services.ILocaleService)App.GetInjectionBinding(typeof(Concentric.Services.ILocaleService))!;
        Assert.Contains(dialog._congratsText!.Value, ids.Select(locale.GetString));
    }

    [Theory]
    [InlineData(GameController.Booster.Hammer, false)]
    [InlineData(GameController.Booster.Hammer, true)]
    [InlineData(GameController.Booster.UniversalColor, false)]
    [InlineData(GameController.Booster.UniversalColor, true)]
    public void A_booster_picture_takes_the_themes_ink_but_the_universal_booster_keeps_its_colours(GameController.Booster booster, bool dark)
    {
        using var game = new PlayDialogsFixture();
        game.Options.DarkMode = dark;
        var dialog = game.Show<GetBoosterDialog>(ViewName.GetBoosterDialog, booster);

        var expected = booster == GameController.Booster.UniversalColor ? Color.White : Theme.For(dark).Ink;
        Assert.Equal(expected, dialog._boosterIcon!.Color);
        game.Options.DarkMode = !dark;
        game.Host.Step(2);
        Assert.Equal(booster == GameController.Booster.UniversalColor ? Color.White : Theme.For(!dark).Ink, dialog._boosterIcon.Color);
    }

    [Fact]
    public void A_congratulation_without_texts_in_the_settings_opens_with_an_empty_title()
    {
        using var game = new PlayDialogsFixture();
        App.GetSettings().GameSettings.congratsText = Array.Empty<string>();

        var dialog = game.Show<CongratsDialog>(ViewName.CongratsDialog, GameController.Booster.Reroll);

        Assert.Equal("", dialog._congratsText!.Value);
        Assert.DoesNotContain(game.Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("a booster name", "CongratsDialog is shown with a booster, not Hammer; it offers Reroll.")]
    [InlineData(null, "CongratsDialog is shown with a booster, not nothing; it offers Reroll.")]
    public void A_congratulation_shown_without_a_booster_says_so_and_offers_the_first(string? data, string message)
    {
        using var game = new PlayDialogsFixture();
        var dialog = game.Show<CongratsDialog>(ViewName.CongratsDialog, data == null ? null : "Hammer");

        Assert.True(game.Host.LogCapture.Contains(message, LogLevel.Error));
        Assert.Equal(GameController.Booster.Reroll, dialog.RewardBooster);
    }
}
