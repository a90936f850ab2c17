using System.Globalization;
using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Integration;

/// <summary>Draws what the house-ad network shows: the full-screen ad on screen and the banner strip.</summary>
public sealed class HouseAdPresenter : Component, IKeyHandler
{
    public const string ROOT_NAME = "HouseAds";

    private HouseAdNetwork _network = null!;
    private InputRouter? _router;
    private SceneObject _root = null!;
    private SceneObject? _overlay;
    private HouseAdShowing? _overlayFor;
    private SceneObject? _banner;
    private Text? _countdown;
    private SceneObject? _rewardEarned;
    private SceneObject? _progress;
    private int _shownSecond = -1;
    private bool _rewardShown;
    private bool _closeRequested;

    public SceneObject? Overlay => _overlay;

    public SceneObject? Banner => _banner;

    protected override void Awake()
    {
        _network = GetComponent<HouseAdNetwork>()!;
        // The ads fill the whole canvas, so their root hangs from the canvas itself.
        _root = new SceneObject(ROOT_NAME).Stretch();
        _root.DontDestroyOnLoad();
    }

    protected override void OnEnable()
    {
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.AddKeyHandler(this, UiLayers.KEYS_AD_OVERLAY);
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

    protected override void OnDestroy() => Runtime.Destroy(_root);

    // On the desktop Esc (the pad's B) is the way out of anything full-screen: here it is the ad's close
    // button. A full-screen ad takes every press, so that nothing under it hears one; the close waits for
    // the next update.
    public bool OnKeyDown(KeyCode key)
    {
        if (_overlay == null)
        {
            return false;
        }

        _closeRequested |= KeyNavigation.AsKey(key) == KeyCode.Escape;
        return true;
    }

    protected override void Update()
    {
        if (_closeRequested)
        {
            _closeRequested = false;
            _network.CloseAd();
        }

        if (_network.Showing != _overlayFor)
        {
            RemoveOverlay();
            if (_network.Showing is { } showing)
            {
                ShowOverlay(showing);
            }
        }

        UpdateCountdown();
        if (_network.IsBannerVisible && _banner == null)
        {
            _banner = Runtime.Templates.Instantiate(HouseAdViews.BANNER_TEMPLATE, _root);
        }
        else if (!_network.IsBannerVisible && _banner != null)
        {
            Runtime.Destroy(_banner);
            _banner = null;
        }
    }

    private void ShowOverlay(HouseAdShowing showing)
    {
        _overlayFor = showing;
        _overlay = Runtime.Templates.Instantiate(HouseAdViews.TemplateFor(showing.Kind), _root);
        var card = _overlay.FindChild(HouseAdViews.CARD_NAME)!;
        card.GetComponent<Button>()!.OnClick.AddListener(_network.ClickAd);
        card.FindChild(HouseAdViews.CALL_TO_ACTION_NAME)!.GetComponent<Button>()!.OnClick.AddListener(_network.ClickAd);
        card.FindChild(HouseAdViews.CLOSE_NAME)!.GetComponent<Button>()!.OnClick.AddListener(_network.CloseAd);
        _countdown = card.FindChild(HouseAdViews.COUNTDOWN_NAME)?.GetComponent<Text>();
        _rewardEarned = card.FindChild(HouseAdViews.REWARD_EARNED_NAME);
        _progress = card.FindChild("Track/" + HouseAdViews.PROGRESS_NAME);
        if (_countdown != null && Locale() is { } locale)
        {
            // Registered, the countdown keeps its number when the language changes.
            locale.AddLocalizedFieldAction(_countdown, CountdownText);
        }
    }

    private void UpdateCountdown()
    {
        if (_countdown == null || _overlayFor == null)
        {
            return;
        }

        var seconds = _network.Options.RewardedSeconds;
        var remaining = _network.RewardRemainingSeconds;
        if (_progress != null)
        {
            var done = seconds <= 0f || _overlayFor.RewardGranted ? 1f : 1f - remaining / seconds;
            _progress.SizeDelta = new Vector2(HouseAdViews.TRACK_WIDTH * Math.Clamp(done, 0f, 1f), _progress.SizeDelta.Y);
        }

        // The text changes once a second, not every frame.
        if (_overlayFor.RewardGranted)
        {
            if (!_rewardShown)
            {
                _rewardShown = true;
                _countdown.SceneObject.SetActive(false);
                _rewardEarned?.SetActive(true);
            }

            return;
        }

        var whole = (int)MathF.Ceiling(remaining);
        if (whole != _shownSecond)
        {
            _shownSecond = whole;
            _countdown.Value = CountdownText();
        }
    }

    /// <summary>The countdown line; the number goes where the text has its "{0}".</summary>
    private string CountdownText()
    {
        var template = Locale()?.GetString(LocaleConst.AD_REWARD_IN) is { Length: > 0 } text ? text : LocaleConst.AD_REWARD_IN;
        return template.Replace("{0}", Math.Max(_shownSecond, 0).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private void RemoveOverlay()
    {
        if (_overlay != null)
        {
            Runtime.Destroy(_overlay);
        }

        _overlay = null;
        _overlayFor = null;
        _countdown = null;
        _rewardEarned = null;
        _progress = null;
        _shownSecond = -1;
        _rewardShown = false;
        _closeRequested = false;
    }

    private static ILocaleService? Locale() =>
        App.Instance != null ? App.GetInjectionBinding(typeof(ILocaleService)) as ILocaleService : null;
}
