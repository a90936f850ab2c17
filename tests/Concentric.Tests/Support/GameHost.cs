using Concentric.Core;
using Concentric.Data;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.Support;

/// <summary>Boots the real application on the headless host.</summary>
public static class GameHost
{
    public static HeadlessHost Start(Action<HeadlessHost>? beforeBoot = null, int initialScene = 0, HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(options);
        beforeBoot?.Invoke(host);
        host.Boot(runtime => GameStartup.Boot(runtime, initialScene));
        return host;
    }

    /// <summary>
    /// Boots a returning player (the privacy terms accepted on an earlier run) and steps until every
    /// subsystem runs and the loader has brought up the game scene.
    /// </summary>
    public static HeadlessHost StartRunning(Action<HeadlessHost>? beforeBoot = null, HeadlessOptions? options = null)
    {
        var host = Start(h =>
        {
            WithConsent(h);
            beforeBoot?.Invoke(h);
        }, options: options);
        host.RunUntil(IsRunning, 60, "all subsystems Running");
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 600, "game scene loaded");
        return host;
    }

    /// <summary>A player who accepted the privacy terms on an earlier run, so that the ads start.</summary>
    public static void WithConsent(HeadlessHost host) =>
        host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);

    public static bool IsRunning() =>
        App.Instance.Subsystems.Count == 5 && App.Instance.Subsystems.All(s => s.GetStatus() == SubsystemStatus.Running);
}
