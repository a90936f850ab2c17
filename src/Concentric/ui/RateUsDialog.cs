using System.Collections;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// Asks for one to five stars. Any rating marks the game rated; five stars also open the game's store
/// page, one frame later, through the platform's checked address opener. Leaving reports a rating of 0.
/// </summary>
public class RateUsDialog : BaseViewController
{
    /// <summary>The store page's path and query after the game's web address: the store's "details?id=" and the package.</summary>
    public const string STORE_DETAILS = "details?id=";

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private ApplicationSettings _applicationSettings = null!;

    /// <summary>The lit stars in rating order: star i shows for ratings of i + 1 stars and more.</summary>
    public SceneObject[] stars = Array.Empty<SceneObject>();
    public Button[] starButtons = Array.Empty<Button>();
    public SceneObject? buttonRate;
    public SceneObject? buttonRateDisabled;
    public Button? rateButton;
    public Button? exitButton;
    private int _currentRate = 4;
    private string _reason = "";

    public int CurrentRate => _currentRate;

    public string Reason => _reason;

    /// <summary>
    /// The store page of the game. The desktop has no handler for the phone store's "market:" addresses,
    /// so the page is the store's details address under the game's web address, which the opener accepts.
    /// </summary>
    public string StoreAddress => _applicationSettings.appLink.TrimEnd('/') + "/" + STORE_DETAILS + Uri.EscapeDataString(_applicationSettings.androidBundle);

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        for (var i = 0; i < starButtons.Length; i++)
        {
            var index = i;
            starButtons[i].OnClick.AddListener(() => OnStarClick(index));
        }

        rateButton?.OnClick.AddListener(OnRateUsClick);
        if (SceneObject.GetComponentInChildren<FocusStop>() is { } starRow)
        {
            starRow.adjust = direction => ChooseStar(StarForKey(direction > 0 ? KeyCode.Right : KeyCode.Left, _currentRate));
            starRow.press = OnRateUsClick;
        }

        exitButton?.OnClick.AddListener(OnExitClick);
    }

    /// <summary>The star a key chooses on the desktop: 1 to 5 on either row of digits, the arrows for the next or previous one; −2 for none.</summary>
    public static int StarForKey(KeyCode key, int current) => key switch
    {
        >= KeyCode.Alpha1 and <= KeyCode.Alpha5 => key - KeyCode.Alpha1,
        >= KeyCode.Keypad1 and <= KeyCode.Keypad5 => key - KeyCode.Keypad1,
        KeyCode.Right => Math.Min(current + 1, STARS - 1),
        KeyCode.Left => Math.Max(current - 1, 0),
        _ => -2,
    };

    public const int STARS = 5;

    public override void InitWithData(object? data)
    {
        _reason = data as string ?? "";
        _playerDataService.IsNeedToShowRateUsDialog = false;
        _playerDataService.ShowRateUsTimeStamp = TimeUtils.GetTimestamp("s");
        OnStarClick(-1);
    }

    public void OnStarClick(int starIndex)
    {
        if (IsClosing)
        {
            return;
        }

        _currentRate = starIndex;
        buttonRate?.SetActive(starIndex >= 0);
        buttonRateDisabled?.SetActive(starIndex < 0);
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].SetActive(starIndex >= i);
        }
    }

    public void OnRateUsClick()
    {
        // A star must be chosen, and a second press while the dialog closes is not a second rating.
        if (IsClosing || _currentRate < 0)
        {
            return;
        }

        Analytics.RateUs(_reason, _currentRate + 1, AnalyticType.All);
        _playerDataService.IsGameRated = true;
        StartTask(Redirect(_currentRate));
        CloseDialog(false);
    }

    public void OnExitClick()
    {
        if (IsClosing)
        {
            return;
        }

        Analytics.RateUs(_reason, 0, AnalyticType.All);
        CloseDialog(false);
    }

    public override void OnShroudClicked()
    {
        if (IsClosing)
        {
            return;
        }

        Analytics.RateUs(_reason, 0, AnalyticType.All);
        base.OnShroudClicked();
    }

    protected override void onClosedInternal()
    {
        Dispatch(NotificationType.RateUsDialogClosed);
        base.onClosedInternal();
    }

    private static IAnalyticsService Analytics => IntegrationSubsystem.Instance.AnalyticsService;

    /// <summary>The digits and the arrows choose the stars wherever the focus is; the other keys move and press it.</summary>
    public override bool OnKey(KeyCode key)
    {
        var star = StarForKey(KeyNavigation.AsKey(key), _currentRate);
        return star >= -1 ? ChooseStar(star) : base.OnKey(key);
    }

    private bool ChooseStar(int star)
    {
        if (star >= 0 && star < stars.Length)
        {
            OnStarClick(star);
        }

        return true;
    }

    private IEnumerator Redirect(int rate)
    {
        yield return null;
        if (rate > 3)
        {
            Runtime.Platform.OpenAddress(StoreAddress);
        }
    }
}
