using System.Collections;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The start-up loader: blocks the UI, builds the persistent game container and the views inside it,
/// shows the splash and the loading logo, asks a newcomer to accept the privacy terms, starts the ads,
/// loads the game scene and removes itself and the logo, reporting each step to analytics.
/// </summary>
public class GameLoader : DIBehaviour
{
    public const string GAME_CONTAINER_NAME = "GameContainer";
    public const string VIEWS_CONTAINER_NAME = "ViewsContainer";
    public const float SPLASH_SECONDS = 2f;
    public const float LOGO_FADE_IN_SECONDS = 0.3f;
    public const float STEP_PAUSE_SECONDS = 0.5f;

    public const string STEP_START = "01_StartGameLoader";
    public const string STEP_LOADER = "02_GameLoader";
    public const string STEP_END_LOADER = "03_EndGameLoader";
    public const string STEP_GDPR = "04_GDPR";
    public const string STEP_STARTUP = "05_Startup";

    [Inject] private IDialogsService _dialogsService = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;

    /// <summary>Template names, set in the loader's template; the splash is optional.</summary>
    public string? loadingLogoTemplate;
    public string? splashScreenTemplate;
    public string? viewsContainerTemplate;

    /// <summary>The splash greets a newcomer; a returning player goes straight to the loading logo.</summary>
    public bool splashForNewcomersOnly = true;

    private SceneObject? _gameContainer;
    private LoadingLogo? _loadingLogo;
    private SceneObject? _splashScreen;
    private ViewsContainer? _viewsContainer;

    /// <summary>Starts loading and returns the game container at once.</summary>
    public virtual SceneObject Load()
    {
        Dispatch(NotificationType.UiBlockingOperationStart);
        Technical(STEP_START);
        SceneObject.DontDestroyOnLoad();
        // It spans the canvas, so that the views laid out inside it do too.
        _gameContainer = new SceneObject(GAME_CONTAINER_NAME).Stretch();
        _gameContainer.DontDestroyOnLoad();
        StartTask(Loading());
        return _gameContainer;
    }

    private IEnumerator Loading()
    {
        Technical(STEP_LOADER);
        var splash = Runtime.Templates.Find(splashScreenTemplate);
        if (splash != null && (!splashForNewcomersOnly || !_playerDataService.IsGdprApplied))
        {
            _splashScreen = splash.Instantiate();
            _loadingLogo = CreateLogo();
            if (_loadingLogo.fader != null)
            {
                _loadingLogo.fader.Alpha = 0f;
            }

            yield return new WaitGameSeconds(SPLASH_SECONDS);
            yield return _loadingLogo.Fade(1f, LOGO_FADE_IN_SECONDS);
            Runtime.Destroy(_splashScreen);
            _splashScreen = null;
        }
        else
        {
            _loadingLogo = CreateLogo();
            _loadingLogo.StartLoadingAnimation();
        }

        CreateViewsContainer();
        Technical(STEP_END_LOADER);
        yield return new WaitGameSeconds(STEP_PAUSE_SECONDS);
        if (_playerDataService.IsGdprApplied)
        {
            StartUp();
        }
        else
        {
            ShowPrivacyDialog();
        }
    }

    private LoadingLogo CreateLogo() =>
        Runtime.Templates.Get(loadingLogoTemplate ?? "").Instantiate().GetComponent<LoadingLogo>()
        ?? throw new InvalidOperationException($"The loading logo template '{loadingLogoTemplate}' has no LoadingLogo.");

    /// <summary>The five layers of the views, under the game container, handed to the dialogs service.</summary>
    private void CreateViewsContainer()
    {
        var instance = Runtime.Templates.Get(viewsContainerTemplate ?? "").Instantiate(_gameContainer);
        instance.Name = VIEWS_CONTAINER_NAME;
        _viewsContainer = instance.GetComponent<ViewsContainer>()
            ?? throw new InvalidOperationException($"The views container template '{viewsContainerTemplate}' has no ViewsContainer.");
        _dialogsService.DialogsRootSize = instance.Size;
        _dialogsService
            .SetScreensRootTransform(_viewsContainer.ScreensLayer!)
            .SetWidgetsRootTransform(_viewsContainer.WidgetsLayer!)
            .SetDialogsRootTransform(_viewsContainer.DialogsLayer!)
            .SetLoaderRootTransform(_viewsContainer.LoaderLayer!)
            .SetLockerRootTransform(_viewsContainer.LockerLayer!);
    }

    private void ShowPrivacyDialog()
    {
        Subscribe(NotificationType.PrivacyDialogClosed, OnPrivacyDialogClosed);
        Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.PrivacyDialog, ViewCreationOptions.NoShroud));
        Technical(STEP_GDPR);
        ShowViews(UiLayers.VIEWS_OVER_STARTUP);
        // The dialog must be usable: the start-up's block pauses while it is asked.
        Dispatch(NotificationType.UiBlockingOperationEnd);
    }

    private void OnPrivacyDialogClosed(NotificationType notificationType, NotificationParams? notificationParams)
    {
        Unsubscribe(NotificationType.PrivacyDialogClosed, OnPrivacyDialogClosed);
        Dispatch(NotificationType.UiBlockingOperationStart);
        IntegrationSubsystem.Instance.AnalyticsService.CustomEvent(
            "pop_up",
            new Dictionary<string, object> { ["pop_up_id"] = "gdpr", ["show_reason"] = "first_launch", ["result"] = "accept" },
            false,
            AnalyticType.AppMetrica);
        if (_viewsContainer?.Canvas is { } canvas)
        {
            canvas.SortingOrder = UiLayers.VIEWS;
        }

        StartUp();
    }

    private void StartUp()
    {
        IntegrationSubsystem.Instance.AdsService.RunServiceManual();
        StartTask(LoadGameScene());
    }

    private IEnumerator LoadGameScene()
    {
        Technical(STEP_STARTUP);
        var loading = Runtime.Scenes.LoadSceneAsync(Scenes.GAME);
        while (!loading.IsDone)
        {
            yield return null;
        }

        yield return new WaitGameSeconds(STEP_PAUSE_SECONDS);
        ShowViews(null);
        if (_loadingLogo != null)
        {
            yield return _loadingLogo.FadeOut();
            Runtime.Destroy(_loadingLogo.SceneObject);
        }

        Runtime.Destroy(SceneObject);
    }

    /// <summary>Makes the views fully opaque, and lifts them to a canvas order when one is given.</summary>
    private void ShowViews(int? sortingOrder)
    {
        if (_viewsContainer?.Fader is { } fader)
        {
            fader.Alpha = 1f;
        }

        if (sortingOrder is { } order && _viewsContainer?.Canvas is { } canvas)
        {
            canvas.SortingOrder = order;
        }
    }

    private void Technical(string step) =>
        IntegrationSubsystem.Instance.AnalyticsService.Technical(step, _playerDataService.IsFirstLaunch, AnalyticType.All);
}
