using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// On the desktop each booster has a key (its letter is on the button), and so have the top row's help (H) and the
/// way to the menu (M, or the pad's Back). A key presses the button as a tap would: only a button a tap could reach
/// now, while no view or advertisement covers the game.
/// </summary>
public class BoosterHotkeys : DIBehaviour, IKeyHandler
{
    [Inject] private IDialogsService _dialogsService = null!;

    public GameUI? gameUI;

    private bool IsCovered => _dialogsService.IsDisplayingDialog || IntegrationSubsystem.Instance?.AdsService is AdsService { IsVideoPlaying: true };

    private InputRouter? _router;

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        _router?.AddKeyHandler(this, UiLayers.KEYS_GAME);
    }

    protected override void OnDisable()
    {
        _router?.RemoveKeyHandler(this);
        _router = null;
    }

    /// <summary>A booster's key or pad button presses it; a press no booster has is left to the others.</summary>
    public bool OnKeyDown(KeyCode key)
    {
        var top = key switch
        {
            KeyCode.H => gameUI?.helpButton,
            KeyCode.M or KeyCode.PadBack => gameUI?.menuButton,
            _ => null,
        };
        if (top != null)
        {
            if (!IsCovered)
            {
                top.Press();
            }

            return true;
        }

        var booster = gameUI?.boosters.Find(b => key != KeyCode.None && (b.hotKey == key || b.padButton == key));
        if (booster == null)
        {
            return false;
        }

        if (!IsCovered && gameUI!.IsReachable(booster))
        {
            booster._button?.Press();
        }

        return true;
    }
}
