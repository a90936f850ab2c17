using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// On the desktop each booster has a key (its letter is on the button). A key presses the button as a tap
/// would: only a button a tap could reach now, while no view or advertisement covers the game.
/// </summary>
public class BoosterHotkeys : DIBehaviour
{
    [Inject] private IDialogsService _dialogsService = null!;

    private readonly Action<KeyCode> _keyPressed;
    private InputRouter? _router;

    public GameUI? gameUI;

    public BoosterHotkeys()
    {
        _keyPressed = OnKeyPressed;
    }

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.KeyPressed += _keyPressed;
        }
    }

    protected override void OnDisable()
    {
        if (_router != null)
        {
            _router.KeyPressed -= _keyPressed;
            _router = null;
        }
    }

    /// <summary>Presses the booster of the key; false when the key has no booster or its button cannot be reached.</summary>
    public bool Press(KeyCode key)
    {
        if (gameUI == null || key == KeyCode.None || _dialogsService.IsDisplayingDialog
            || IntegrationSubsystem.Instance?.AdsService is AdsService { IsVideoPlaying: true })
        {
            return false;
        }

        foreach (var booster in gameUI.boosters)
        {
            if (booster.hotKey == key && booster._button != null && gameUI.IsReachable(booster))
            {
                return booster._button.Press();
            }
        }

        return false;
    }

    private void OnKeyPressed(KeyCode key) => Press(key);
}
