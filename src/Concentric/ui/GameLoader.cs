using System.Collections;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The start-up loader: builds the persistent game container, starts the ads once the privacy terms are
/// accepted, loads the game scene and removes itself.
/// </summary>
public class GameLoader : DIBehaviour
{
    public const string GAME_CONTAINER_NAME = "GameContainer";

    public const string VIEWS_CONTAINER_NAME = "ViewsContainer";

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private IDialogsService _dialogsService = null!;

    /// <summary>The template of the views' container, set in the loader's template.</summary>
    public string? viewsContainerTemplate;

    private SceneObject? _gameContainer;
    private ViewsContainer? _viewsContainer;

    /// <summary>Starts loading and returns the game container at once.</summary>
    public virtual SceneObject Load()
    {
        SceneObject.DontDestroyOnLoad();
        // It spans the canvas, so that the views laid out inside it do too.
        _gameContainer = new SceneObject(GAME_CONTAINER_NAME).Stretch();
        _gameContainer.DontDestroyOnLoad();
        StartTask(LoadGameScene());
        return _gameContainer;
    }

    private IEnumerator LoadGameScene()
    {
        CreateViewsContainer();

        // Ads start with the player's consent only; without it the game runs without them.
        if (_playerDataService.IsGdprApplied)
        {
            IntegrationSubsystem.Instance.AdsService.RunServiceManual();
        }

        yield return Runtime.Scenes.LoadSceneAsync(Scenes.GAME);
        Runtime.Destroy(SceneObject);
    }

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
}
