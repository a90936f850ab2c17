using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// Play without the mouse: the digit keys 1 to 9 drop the offered chip on holders 0 to 8 in reading order,
/// the numeric keypad in its own layout (7 8 9 is the top row). The chip goes the way of every drop, through
/// the holder's placement; it is shown over the holder first, so that a refused chip slides back from there.
/// While the Hammer waits for a holder, the same keys choose the holder instead, as a tap on it would. Esc
/// takes back a booster that waits (as a second click on it would), else asks for the settings dialog when
/// no dialog is open.
/// </summary>
public class KeyboardPlay : DIBehaviour, IKeyHandler
{
    public const string SETTINGS_LOG = "Dispatching settings dialog";

    [Inject] private IDialogsService _dialogsService = null!;

    private InputRouter? _router;

    public GameController controller = null!;

    /// <summary>The holder a key drops on, or −1 for a key that does not.</summary>
    public static int HolderForKey(KeyCode key) => key switch
    {
        >= KeyCode.Alpha1 and <= KeyCode.Alpha9 => key - KeyCode.Alpha1,
        >= KeyCode.Keypad7 and <= KeyCode.Keypad9 => key - KeyCode.Keypad7,
        >= KeyCode.Keypad4 and <= KeyCode.Keypad6 => key - KeyCode.Keypad4 + 3,
        >= KeyCode.Keypad1 and <= KeyCode.Keypad3 => key - KeyCode.Keypad1 + 6,
        _ => -1,
    };

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.AddKeyHandler(this, UiLayers.KEYS_GAME);
        }
    }

    protected override void OnDisable()
    {
        if (_router != null)
        {
            _router.RemoveKeyHandler(this);
            _router = null;
        }
    }

    /// <summary>Drops the offered chip on a holder through the holder's placement; false when nothing could be dropped.</summary>
    public bool DropOn(int holderId)
    {
        var chip = controller.CurrentChip;
        if (chip == null || chip.IsDiscarded || chip.IsSelected || controller.CurrentGameState != GameController.GameState.Game
            || _dialogsService.IsDisplayingDialog || holderId < 0 || holderId >= controller.board.boardHolders.Length
            || controller.board.IsBoosterSelected && (chip.rings.Length == 0 || chip.rings[0] == null))
        {
            return false;
        }

        var holder = controller.board.boardHolders[holderId];
        chip.SceneObject.Position = holder.SceneObject.Position;
        holder.Drop(chip);
        return true;
    }

    /// <summary>Taps a holder's button while the Hammer waits for one; false when no Hammer waits.</summary>
    public bool ChooseForHammer(int holderId)
    {
        var board = controller.board;
        if (!board.IsBoosterSelected || board.SelectedBooster != GameController.Booster.Hammer || _dialogsService.IsDisplayingDialog
            || holderId < 0 || holderId >= board.boardHolders.Length)
        {
            return false;
        }

        var holder = board.boardHolders[holderId];
        if (holder.holderButton != null)
        {
            holder.holderButton.Press();
        }
        else
        {
            holder.Click();
        }

        return true;
    }

    /// <summary>Clicks the waiting booster's button again, which takes it back; false when none waits.</summary>
    public bool CancelBooster()
    {
        var board = controller.board;
        if (!board.IsBoosterSelected || _dialogsService.IsDisplayingDialog)
        {
            return false;
        }

        var button = controller._gameUI?.GetComponent<GameUI>()?.boosters.Find(b => b.boosterType == board.SelectedBooster);
        if (button?._button == null || !button._button.Press())
        {
            Dispatch(NotificationType.BoosterClick, NotificationParams.Get(board.SelectedBooster));
        }

        return true;
    }

    /// <summary>The views above the board hear a press first (the dialogs service takes it while any is open).</summary>
    public bool OnKeyDown(KeyCode key)
    {
        // A full-screen ad covers the board: its keys are the ad's.
        if (IntegrationSubsystem.Instance?.AdsService is AdsService { IsVideoPlaying: true })
        {
            return false;
        }

        if (key == KeyCode.Escape)
        {
            if (!CancelBooster())
            {
                OpenSettings();
            }

            return true;
        }

        var holder = HolderForKey(key);
        if (holder < 0)
        {
            return false;
        }

        if (!ChooseForHammer(holder))
        {
            DropOn(holder);
        }

        return true;
    }

    /// <summary>Asks for the settings dialog, as the HUD's button does; nothing while a dialog is open.</summary>
    public void OpenSettings()
    {
        if (!_dialogsService.IsDisplayingDialog)
        {
            App.Log(SETTINGS_LOG);
            Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(GameController.SETTINGS_CALLER));
        }
    }
}
