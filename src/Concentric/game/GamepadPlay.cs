using Concentric.Core;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// Play with a pad: the D-pad (or the left stick) moves a cursor over the holders, A drops the offered chip
/// on the holder under it (or chooses that holder for the Hammer), B takes back a waiting booster, Start
/// asks for the settings. X, Y and the bumpers are the boosters' (<see cref="BoosterHotkeys"/>). The cursor
/// shows while the pad is the player's last input and the board can be played.
/// </summary>
public class GamepadPlay : DIBehaviour, IKeyHandler
{
    public const int START_HOLDER = 4;
    private const int SIDE = 3;

    [Inject] private IDialogsService _dialogsService = null!;

    private InputRouter? _router;
    private int _holder = START_HOLDER;

    public KeyboardPlay keyboard = null!;

    /// <summary>The frame round the holder under the cursor.</summary>
    public SceneObject? cursor;

    /// <summary>The holder under the cursor, in reading order.</summary>
    public int Holder => _holder;

    public bool IsCursorShown => cursor is { ActiveSelf: true };

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        _router?.AddKeyHandler(this, UiLayers.KEYS_GAME);
    }

    protected override void OnDisable()
    {
        _router?.RemoveKeyHandler(this);
        _router = null;
        cursor?.SetActive(false);
    }

    public bool OnKeyDown(KeyCode key)
    {
        // A full-screen ad above the board takes every press before it gets here.
        switch (key)
        {
            case KeyCode.PadUp or KeyCode.PadDown or KeyCode.PadLeft or KeyCode.PadRight:
                Move(key);
                return true;
            case KeyCode.PadA:
                if (!keyboard.ChooseForHammer(_holder))
                {
                    keyboard.DropOn(_holder);
                }

                return true;
            case KeyCode.PadB:
                keyboard.CancelBooster();
                return true;
            case KeyCode.PadStart:
                keyboard.OpenSettings();
                return true;
            default:
                return false;
        }
    }

    /// <summary>One holder in the direction, stopping at the board's edge.</summary>
    private void Move(KeyCode direction)
    {
        var (row, column) = (_holder / SIDE, _holder % SIDE);
        (row, column) = direction switch
        {
            KeyCode.PadUp => (Math.Max(row - 1, 0), column),
            KeyCode.PadDown => (Math.Min(row + 1, SIDE - 1), column),
            KeyCode.PadLeft => (row, Math.Max(column - 1, 0)),
            _ => (row, Math.Min(column + 1, SIDE - 1)),
        };
        _holder = row * SIDE + column;
    }

    protected override void Update()
    {
        if (cursor == null)
        {
            return;
        }

        var holders = keyboard.controller.board.boardHolders;
        var shown = _router is { LastDevice: InputDevice.Gamepad, IsPadConnected: true }
            && keyboard.controller.CurrentGameState == GameController.GameState.Game && !_dialogsService.IsDisplayingDialog;
        if (shown)
        {
            cursor.Position = holders[_holder].SceneObject.Position;
        }

        if (cursor.ActiveSelf != shown)
        {
            cursor.SetActive(shown);
        }
    }
}
