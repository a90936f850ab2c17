using System.Globalization;
using Concentric.Content;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Desktop;

/// <summary>
/// Tells the log when the start-up reaches what a player sees: the first frame that shows the loading
/// logo (the very first frame is drawn before the loader has made it), and the first playable frame: the
/// logo gone, nothing blocking the input, the board and the HUD's text drawn. Each line carries the frame's
/// number and the processor time spent so far, for the start-up benchmark. Read after each frame is shown,
/// so the state looked at is the one that frame drew; nothing is looked at once the game is playable.
/// </summary>
internal sealed class StartupMarks
{
    public const string LOGO_MESSAGE = "First frame with the loading logo drawn";
    public const string PLAYABLE_MESSAGE = "First playable frame drawn";

    private bool _logoShown;

    public bool Done { get; private set; }

    /// <param name="frame">The frame's number, 1 for the first.</param>
    /// <param name="drewText">Whether the frame drew any text.</param>
    public void AfterFrame(long frame, bool drewText)
    {
        if (Done)
        {
            return;
        }

        if (!_logoShown && SceneObject.Find(StartupTemplates.LOADING_LOGO) is { ActiveInHierarchy: true } logo
            && logo.GetComponent<LoadingLogo>()?.fader is not { Alpha: <= 0f })
        {
            _logoShown = true;
            Report(LOGO_MESSAGE, frame);
        }

        if (_logoShown && drewText && SceneObject.Find(StartupTemplates.LOADING_LOGO) == null
            && ScriptReadiness.Missing(ScriptReadiness.GAME, null) == null
            && SceneObject.Find(GameScene.GAME_BOARD) is { ActiveInHierarchy: true }
            && SceneObject.Find(HudTemplates.HUD) is { ActiveInHierarchy: true })
        {
            Done = true;
            Report(PLAYABLE_MESSAGE, frame);
        }
    }

    private static void Report(string message, long frame) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{message} (frame {frame}, {Environment.CpuUsage.TotalTime.TotalMilliseconds:0} ms of processor time)"));
}
