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

    public GameUI? gameUI;

    private bool IsCovered => _dialogsService.IsDisplayingDialog || IntegrationSubsystem.Instance?.AdsService is AdsService { IsVideoPlaying: true };

    protected override void Update()
    {
        if (gameUI == null || Runtime.GetSystem<InputRouter>() is not { } input || IsCovered)
        {
            return;
        }

        foreach (var booster in gameUI.boosters)
        {
            if (booster.hotKey != KeyCode.None && input.GetKeyDown(booster.hotKey) && gameUI.IsReachable(booster))
            {
                booster._button?.Press();
            }
        }
    }
}
