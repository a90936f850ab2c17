using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// The base of the dialogs that hand the player a booster (a congratulation, an unlock, an offer of one
/// more): each is opened with the booster, shows its picture and, where it has the line, its name.
/// </summary>
public abstract class BoosterRewardDialog : BaseViewController
{
    [Inject] protected GameSettings _gameSettings = null!;

    /// <summary>The booster the dialog was opened with, shown in <paramref name="icon"/> and named in <paramref name="name"/>.</summary>
    protected GameController.Booster ShowBooster(object? data, Image? icon, Text? name)
    {
        var booster = BoosterPicture.From(data, GetType().Name);
        BoosterPicture.Show(icon, _gameSettings, booster);
        if (name != null)
        {
            LocalizedItem.Localize(name, BoosterPicture.NameIds[booster]);
        }

        return booster;
    }
}
