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

    [Inject] private IPlayerDataService _playerDataService = null!;

    private SceneObject? _gameContainer;

    /// <summary>Starts loading and returns the game container at once.</summary>
    public virtual SceneObject Load()
    {
        SceneObject.DontDestroyOnLoad();
        _gameContainer = new SceneObject(GAME_CONTAINER_NAME);
        _gameContainer.DontDestroyOnLoad();
        StartTask(LoadGameScene());
        return _gameContainer;
    }

    private IEnumerator LoadGameScene()
    {
        // Ads start with the player's consent only; without it the game runs without them.
        if (_playerDataService.IsGdprApplied)
        {
            IntegrationSubsystem.Instance.AdsService.RunServiceManual();
        }

        yield return Runtime.Scenes.LoadSceneAsync(Scenes.GAME);
        Runtime.Destroy(SceneObject);
    }
}
