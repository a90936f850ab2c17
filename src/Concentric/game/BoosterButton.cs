using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// One booster on the HUD: its count on a badge, the offer of an advertisement when none is left, a lock
/// until the player has received it once, and a marker while it can be used.
/// </summary>
public class BoosterButton : DIBehaviour
{
    public GameController.Booster boosterType;
    public Button? _button;
    public Text? boosterCount;
    public SceneObject? boosterIndicator;
    public SceneObject? countIcon;
    public SceneObject? adIcon;
    public SceneObject? _lockIcon;

    [Inject] private IPlayerDataService _playerData = null!;

    /// <summary>The desktop key that presses this button; none for no key.</summary>
    public KeyCode hotKey;

    /// <summary>The pad button that presses it (X, Y and the bumpers); none for no button.</summary>
    public KeyCode padButton;

    public bool IsInteractable => _button is { Interactable: true };

    protected override void OnAppInitialized()
    {
        _button?.OnClick.AddListener(OnBoosterClick);
        SetUnlockedState(_playerData.IsBoosterUnlocked(boosterType));
        Subscribe(NotificationType.GameScreenUpdateBoosterCount, (_, _) => UpdateBoosterCountHandler());
        UpdateBoosterCount();
    }

    public void SetUnlockedState(bool unlocked)
    {
        boosterIndicator?.SetActive(unlocked);
        if (_button != null)
        {
            _button.Interactable = unlocked;
        }

        _lockIcon?.SetActive(!unlocked);
    }

    public void UpdateBoosterCount()
    {
        var count = _playerData.BoosterCount(boosterType);
        if (count == 0)
        {
            SwitchCountIcon(false);
            return;
        }

        SwitchCountIcon(true);
        if (boosterCount != null)
        {
            boosterCount.Value = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SwitchCountIcon(bool active)
    {
        countIcon?.SetActive(active);
        adIcon?.SetActive(!active);
    }

    public void UpdateBoosterCountHandler()
    {
        if (!IsInteractable)
        {
            if (!_playerData.IsBoosterUnlocked(boosterType))
            {
                return;
            }

            SetUnlockedState(true);
        }

        UpdateBoosterCount();
    }

    public void OnBoosterClick() => Dispatch(NotificationType.BoosterClick, NotificationParams.Get(boosterType));

    public void SetIndicator(bool state) => boosterIndicator?.SetActive(state);
}
