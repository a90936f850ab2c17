using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>How the play dialogs show a booster: its picture from the game settings and the ids of its name and hint.</summary>
public static class BoosterPicture
{
    public static readonly IReadOnlyDictionary<GameController.Booster, string> NameIds = new Dictionary<GameController.Booster, string>
    {
        [GameController.Booster.Reroll] = LocaleConst.BOOSTER_REROLL,
        [GameController.Booster.RemoveColor] = LocaleConst.BOOSTER_REMOVE_COLOR,
        [GameController.Booster.UniversalColor] = LocaleConst.BOOSTER_UNIVERSAL,
        [GameController.Booster.Hammer] = LocaleConst.BOOSTER_HAMMER,
    };

    /// <summary>The hints of the game settings, for the help screen's list of every booster.</summary>
    public static readonly IReadOnlyDictionary<GameController.Booster, string> HintIds = new Dictionary<GameController.Booster, string>
    {
        [GameController.Booster.Reroll] = LocaleConst.BOOSTER_REROLL_HINT,
        [GameController.Booster.RemoveColor] = LocaleConst.BOOSTER_REMOVE_COLOR_HINT,
        [GameController.Booster.UniversalColor] = LocaleConst.BOOSTER_UNIVERSAL_HINT,
        [GameController.Booster.Hammer] = LocaleConst.BOOSTER_HAMMER_HINT,
    };

    /// <summary>
    /// Puts the booster's picture into the image, which the template tints with the theme's ink; the
    /// universal booster keeps its own colours (it means "every colour").
    /// </summary>
    public static void Show(Image? icon, GameSettings settings, GameController.Booster booster)
    {
        if (icon == null)
        {
            return;
        }

        icon.Sprite = settings.GetBoosterData(booster)?.icon;
        if (booster == GameController.Booster.UniversalColor)
        {
            // Untinted in either theme; the others keep the template's themed ink.
            ViewKit.Themed(icon, Color.White, Color.White);
        }
    }

    /// <summary>The payload of a booster dialog; anything else is logged and read as the first booster.</summary>
    public static GameController.Booster From(object? data, string dialog)
    {
        if (data is GameController.Booster booster && Enum.IsDefined(booster))
        {
            return booster;
        }

        Core.App.LogError("{0} is shown with a booster, not {1}; it offers {2}.", dialog, data?.ToString() ?? "nothing", GameController.Booster.Reroll);
        return GameController.Booster.Reroll;
    }
}
