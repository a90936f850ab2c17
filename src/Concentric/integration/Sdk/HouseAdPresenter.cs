using System.Globalization;
using System.Numerics;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Integration;

/// <summary>Draws what the house-ad network shows: the full-screen ad on screen and the banner strip.</summary>
public sealed class HouseAdPresenter : Component
{
    public const string ROOT_NAME = "HouseAds";

    private HouseAdNetwork _network = null!;
    private SceneObject _root = null!;
    private SceneObject? _overlay;
    private HouseAdShowing? _overlayFor;
    private SceneObject? _banner;
    private Text? _countdown;
    private SceneObject? _progress;
    private int _shownSecond = -1;
    private bool _rewardShown;

    public SceneObject? Overlay => _overlay;

    public SceneObject? Banner => _banner;

    protected override void Awake()
    {
        _network = GetComponent<HouseAdNetwork>()!;
        // The ads fill the whole canvas, so their root hangs from the canvas itself.
        _root = new SceneObject(ROOT_NAME).Stretch();
        _root.DontDestroyOnLoad();
    }

    protected override void OnDestroy() => Runtime.Destroy(_root);

    protected override void Update()
    {
        if (_network.Showing != _overlayFor)
        {
            RemoveOverlay();
            if (_network.Showing is { } showing)
            {
                _overlayFor = showing;
                _overlay = HouseAdViews.BuildOverlay(_root, showing.Kind, CurrentTheme(), _network.ClickAd, _network.CloseAd);
                _countdown = _overlay.FindChild($"{HouseAdViews.CARD_NAME}/{HouseAdViews.COUNTDOWN_NAME}")?.GetComponent<Text>();
                _progress = _overlay.FindChild($"{HouseAdViews.CARD_NAME}/Track/{HouseAdViews.PROGRESS_NAME}");
            }
        }

        UpdateCountdown();
        if (_network.IsBannerVisible && _banner == null)
        {
            _banner = HouseAdViews.BuildBanner(_root, CurrentTheme());
        }
        else if (!_network.IsBannerVisible && _banner != null)
        {
            Runtime.Destroy(_banner);
            _banner = null;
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
            _progress.SizeDelta = new Vector2(620f * Math.Clamp(done, 0f, 1f), _progress.SizeDelta.Y);
        }

        // The text changes once a second, not every frame.
        if (_overlayFor.RewardGranted)
        {
            if (!_rewardShown)
            {
                _rewardShown = true;
                _countdown.Value = "Reward earned: close to collect it";
            }

            return;
        }

        var whole = (int)MathF.Ceiling(remaining);
        if (whole != _shownSecond)
        {
            _shownSecond = whole;
            _countdown.Value = "Reward in " + whole.ToString(CultureInfo.InvariantCulture) + " s";
        }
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
        _progress = null;
        _shownSecond = -1;
        _rewardShown = false;
    }

    private static ThemeColors CurrentTheme() => Theme.Current;
}
