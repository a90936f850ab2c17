using System.Collections;
using Concentric.Core;

namespace Concentric.UI;

/// <summary>Loads the game scene for a level, in the background.</summary>
[InjectionAlias(typeof(ILevelLoaderService))]
public class LevelLoaderService : Service, ILevelLoaderService
{
    public int LastSavedLevel { get; set; } = 1;

    public int LevelForLoad { get; set; } = 1;

    public void LoadLevel(int level, bool forceLoad)
    {
        if (level != LevelForLoad || forceLoad)
        {
            StartTask(Load(level));
        }
    }

    public void LogLevel()
    {
    }

    // The engine keeps no assets that outlive their scene, so there is nothing to release around the load.
    private IEnumerator Load(int level)
    {
        LevelForLoad = level;
        yield return Runtime.Scenes.LoadSceneAsync(Scenes.GAME);
    }
}
