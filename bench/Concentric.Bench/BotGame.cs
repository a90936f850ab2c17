using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.Bench;

/// <summary>The real application on the headless host, played by <see cref="GameBot"/>.</summary>
internal sealed class BotGame : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GameController _controller;
    private readonly KeyboardPlay _hands;
    private readonly IPlayerDataService _data;
    private readonly ITutorialService _tutorial;
    private readonly DialogsService _dialogs;

    /// <param name="levels">Replaces the authored level list before the game starts, to try other levels.</param>
    /// <param name="fileStore">Plays on the game's own store, the file in the data folder, rather than one in memory.</param>
    /// <param name="waitForSaves">Each frame waits for its save to be on the disk, as the tests' host does; the game does not.</param>
    public BotGame(string folder, int seed, LevelConfig[]? levels = null, bool tutorialDone = false, bool fileStore = false, bool waitForSaves = true)
    {
        _host = new HeadlessHost(new HeadlessOptions { Seed = (ulong)seed, DataFolder = folder, WaitForSaves = waitForSaves });
        _host.Runtime.GetSystem<SceneRenderer>()!.Renderer = null;
        if (!fileStore)
        {
            _host.Runtime.Platform.Preferences = new MemoryStore();
        }

        // A returning player: the privacy dialog would hold the loader back.
        _host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        if (tutorialDone)
        {
            _host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
        }

        _host.Boot(runtime => GameStartup.Boot(runtime));
        _host.RunUntil(() => App.Instance.Subsystems.Count > 0 && App.Instance.Subsystems.All(s => s.GetStatus() == SubsystemStatus.Running), 120, "start-up");
        if (levels != null)
        {
            App.GetSettings().GameSettings.levels = levels;
        }

        _host.RunUntil(() => _host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 600, "game scene");
        var root = SceneObject.Find(GameScene.ROOT)!;
        _controller = root.GetComponent<GameController>()!;
        _hands = root.GetComponent<KeyboardPlay>()!;
        _data = (IPlayerDataService)App.GetInjectionBinding(typeof(IPlayerDataService))!;
        _tutorial = (ITutorialService)App.GetInjectionBinding(typeof(ITutorialService))!;
        _dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        Bot = new GameBot(new Random(seed));
        _host.RunUntil(() => _controller.CurrentChip != null, 60, "first chip");
    }

    public GameBot Bot { get; }

    public long Frames { get; private set; }

    /// <summary>Games lost so far; each is restarted at once.</summary>
    public int Games { get; private set; }

    public IPlayerDataService Data => _data;

    /// <summary>Called after every drop with the level the drop was made on.</summary>
    public Action<int>? Dropped { get; set; }

    /// <summary>Called when a game is lost, before its restart.</summary>
    public Action? Lost { get; set; }

    public void Play(int drops)
    {
        for (var done = 0; done < drops;)
        {
            if (_controller.CurrentGameState == GameController.GameState.Lose)
            {
                Games++;
                Lost?.Invoke();
                App.Instance.Dispatch(NotificationType.RestartGame);
            }
            else if (_dialogs.IsDisplayingDialog)
            {
                AnswerDialog();
            }
            else if (_controller.CurrentChip is { } chip)
            {
                var level = _data.LevelNumber;
                var holder = Bot.Choose(_controller.board, chip, _data.GameBoardData, _tutorial, _data.LevelConfig!.NumberOfColors);
                if (holder >= 0 && _hands.DropOn(holder))
                {
                    done++;
                    Dropped?.Invoke(level);
                }
            }

            _host.Step();
            Frames++;
            if (Frames % 1000 == 0)
            {
                // The headless host keeps every log line for the tests to read; a long game needs only the file.
                _host.LogCapture.Clear();
            }
        }
    }

    /// <summary>
    /// What play brings up over the board (the new colour, a congratulation, a rating) is closed as soon as
    /// it is open, as a player who only wants to go on would, and without the interstitial a skip may ask for.
    /// </summary>
    private void AnswerDialog()
    {
        var stack = _dialogs.DialogStack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i] is BaseViewController { IsClosing: false } view && view.ViewType != ViewType.Widget)
            {
                if (view.Visibility == ViewVisibility.Visible)
                {
                    view.CloseDialog(true);
                }

                return;
            }
        }
    }

    public void Dispose() => _host.Dispose();
}
