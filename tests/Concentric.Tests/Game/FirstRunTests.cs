using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Tests.Game;

/// <summary>A new player's first run, played with the pointer from the first tutorial board to a lost game and a restart.</summary>
public class FirstRunTests : IDisposable
{
    /// <summary>
    /// Column 1 lacks only its centre: a medium ring of colour 2 on holder 4 completes 1-4-7.
    /// </summary>
    private const string SINGLE_LINE = ".... ..2. .... | .... .... .... | .... ..2. ....";
    /// <summary>
    /// Both diagonals lack the centre: the chip .01. closes 0-4-8 in colour 0 and 2-4-6 in colour 1
    /// with one drop.
    /// </summary>
    private const string DOUBLE_LINE = "..0. .... ..1. | .... .... .... | ..1. .... ..0.";
    /// <summary>
    /// The centre holds the large ring of colour 2, so the chip .22. fills that holder with one
    /// colour.
    /// </summary>
    private const string FULL_RING = ".... .... .... | .... ...2 .... | .... .... ....";
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";
    /// <summary>
    /// Number of random drops before the application is closed. The game must outlast it, which the
    /// report check confirms at the end.
    /// </summary>
    private const int DROPS_BEFORE_CLOSING = 12;

    /// <summary>
    /// Unique per test instance. The fixture does not delete a folder it was handed, so the data
    /// survives the restart and Dispose here removes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-first-run-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed seed, so the same holders are chosen from the same lists of legal ones on each run.
    /// </summary>
    private readonly Random _random = new(23);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_tutorial_then_a_game_until_it_is_lost_then_a_restart_with_the_board_saved_at_every_frame_and_the_reports_in_order()
    {
        var game = Boot();
        try
        {
            Assert.True(game.Data.IsFirstLaunch == false && game.Tutorial.TutorialStage == TutorialStage.SingleLine);
            foreach (var (stage, board, chip, after) in new[]
            {
                (TutorialStage.SingleLine, SINGLE_LINE, "..2.", DOUBLE_LINE),
                (TutorialStage.DoubleLine, DOUBLE_LINE, ".01.", FULL_RING),
                (TutorialStage.FullRing, FULL_RING, ".22.", EMPTY),
            })
            {
                game.WaitForChip();
                Assert.Equal((stage, board, chip), (game.Tutorial.TutorialStage, game.Notation(), game.ChipNotation()));
                Assert.NotNull(game.Controller.TutorialAnimation);

                // Only the centre holder takes the chip: elsewhere it slides back and nothing changes.
                game.Drag(game.HolderPoint(stage == TutorialStage.DoubleLine ? 8 : 0), game.AssertSavedBoardIsTheState);
                game.WaitForChip(30);
                Assert.Equal((board, chip), (game.Notation(), game.ChipNotation()));

                game.Drag(game.HolderPoint(4), game.AssertSavedBoardIsTheState);
                // The line, the two lines, the full holder go, and the next board is laid out at once.
                Assert.Equal(after, game.Notation());
                game.Step(game.AssertSavedBoardIsTheState, 15);
            }

            Assert.Equal((TutorialStage.Done, 2), (game.Tutorial.TutorialStage, game.Data.BoosterCount(GameController.Booster.Reroll)));
            Assert.Null(game.Controller.TutorialAnimation);
            Assert.True(game.Tutorial.TutorialOverTimeStamp > 0);

            // Normal play with random legal drops; the application is closed and started again mid-stage.
            for (var drops = 0; game.Controller.CurrentGameState != GameController.GameState.Lose; drops++)
            {
                if (drops == DROPS_BEFORE_CLOSING)
                {
                    game = CloseAndStartAgain(game);
                }

                DropSomewhere(game);
            }

            Assert.Equal((1, 0, 0), (game.Data.LevelNumber, game.Data.PlayerScore, game.Data.ChipsCreated));
            Assert.Null(game.Data.GameBoardData.spawnChipData);

            // The interstitial that follows a lost game is closed as a player closes it, then the lose dialog's restart.
            CloseTheAdIfShown(game);
            App.Instance.Dispatch(NotificationType.RestartGame);
            game.WaitForChip();
            Assert.Equal((EMPTY, 1), (game.Notation(), game.Data.ChipsCreated));
            DropSomewhere(game);
            AssertReportsInOrder(GameFixture.Events(_folder));
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Same folder and seed for both runs. Nothing is written to the preferences beforehand, so the
    /// second call continues from whatever the first run saved.
    /// </summary>
    private GameFixture Boot() => GameFixture.StartFresh(_folder, seed: 31);

    private GameFixture CloseAndStartAgain(GameFixture game)
    {
        game.WaitForChip();
        var (board, chip, stages) = (game.Notation(), game.ChipNotation(), game.Data.ChipsCreated);
        game.Dispose();
        game = Boot();
        // The board and the chip come back; the chips are counted afresh on every run.
        Assert.True(stages > 0, "chips were counted before the close");
        Assert.Equal((board, chip, 0), (game.Notation(), game.ChipNotation(), game.Data.ChipsCreated));
        return game;
    }

    private static void CloseTheAdIfShown(GameFixture game)
    {
        game.Step(game.AssertSavedBoardIsTheState, 30);
        if (SceneObject.Find(HouseAdViews.OVERLAY_NAME) is { } overlay)
        {
            var close = overlay.GetComponentsInChildren<Button>().Single(button => button.SceneObject.Name == HouseAdViews.CLOSE_NAME);
            game.Host.Click(DrawList.WorldRect(close.SceneObject, out _).Center);
            game.Host.RunUntil(() => SceneObject.Find(HouseAdViews.OVERLAY_NAME) == null, 30, "the ad closed");
        }
    }

    /// <summary>
    /// A dialog that play brings up (the next level's colour, a congratulation) is answered with its main button as a
    /// player would; a video it asks for is watched to its end and closed.
    /// </summary>
    private static void AnswerDialogs(GameFixture game)
    {
        var dialogs = (DialogsService)App.GetInjectionBinding(typeof(IDialogsService))!;
        bool AdUp() => SceneObject.Find(HouseAdViews.OVERLAY_NAME) != null;
        for (var answers = 0; dialogs.IsDisplayingDialog || AdUp(); answers++)
        {
            Assert.True(answers < 8, "dialogs keep coming: " + string.Join(",", dialogs.DialogStack.Select(d => d.ViewName)));
            game.Step(game.AssertSavedBoardIsTheState, 30);
            if (AdUp())
            {
                game.Host.AdvanceTime(6);
                CloseTheAdIfShown(game);
            }
            else if (dialogs.DialogStack.LastOrDefault() is BaseViewController { primaryButton: { } button })
            {
                game.Host.Click(DrawList.WorldRect(button.SceneObject, out _).Center);
                game.Step(game.AssertSavedBoardIsTheState, 30);
            }
        }
    }

    /// <summary>A random holder that takes the chip, dragged to; frames pass while the chip fits only where rings still fade.</summary>
    private void DropSomewhere(GameFixture game)
    {
        AnswerDialogs(game);
        game.WaitForChip();
        var legal = game.LegalHolders();
        while (legal.Count == 0)
        {
            game.Step(game.AssertSavedBoardIsTheState);
            legal = game.LegalHolders();
        }

        var chips = game.Data.ChipsCreated;
        game.Drag(game.HolderPoint(legal[_random.Next(legal.Count)]), game.AssertSavedBoardIsTheState);
        Assert.True(game.Data.ChipsCreated == chips + 1 || game.Controller.CurrentGameState == GameController.GameState.Lose,
            "the chip went onto the holder and the next one was made");
    }

    /// <summary>
    /// The game's own reports: the game flow's two start-up steps, a continued level, the three tutorial steps,
    /// the stage finished by the drop that ends the tutorial (no chip counted yet), then stages started and finished
    /// in pairs with rising numbers, counted afresh when the application starts again (the pair that spans it
    /// finishes as stage 0), the lost level, and the restart.
    /// </summary>
    private static void AssertReportsInOrder(List<(string Name, Dictionary<string, string> Params)> events)
    {
        string Describe((string Name, Dictionary<string, string> Params) e) => e.Name switch
        {
            AnalyticsEvents.TECHNICAL => "step " + e.Params[AnalyticsEvents.STEP_NAME],
            AnalyticsEvents.TUTORIAL => "tutorial " + e.Params[AnalyticsEvents.STEP_NAME],
            AnalyticsEvents.LEVEL_START => "level_start " + e.Params["start_type"],
            AnalyticsEvents.LEVEL_FINISH => "level_finish " + e.Params[AnalyticsEvents.RESULT],
            AnalyticsEvents.STAGE_START => "stage_start",
            _ => "stage_finish " + e.Params[AnalyticsEvents.RESULT],
        };

        var game = events.Where(e => e.Name is AnalyticsEvents.TECHNICAL or AnalyticsEvents.TUTORIAL or AnalyticsEvents.LEVEL_START
                or AnalyticsEvents.LEVEL_FINISH or AnalyticsEvents.STAGE_START or AnalyticsEvents.STAGE_FINISH)
            .ToList();
        var opening = game.Take(9).Select(Describe).ToArray();
        Assert.Equal(new[]
        {
            "step 01_StartGameLoader", "step 02_GameLoader", "step 03_EndGameLoader", "step 05_Startup", "step 06_StartGameMainMenu",
            "step 07_EndGameMainMenu", "level_start continue", "tutorial 1_SingleLine", "tutorial 2_DoubleLine",
        }, opening);
        Assert.Equal("tutorial 3_FullRing", Describe(game[9]));
        Assert.Equal(("stage_finish ", "0"), (Describe(game[10]), game[10].Params["stage_number"]));

        var open = 0;
        var lastStarted = 0;
        var started = 0;
        var index = 11;
        for (; index < game.Count; index++)
        {
            var (name, parameters) = game[index];
            if (name == AnalyticsEvents.TECHNICAL && parameters[AnalyticsEvents.STEP_NAME] == "01_StartGameLoader")
            {
                lastStarted = 0;
            }
            else if (name == AnalyticsEvents.STAGE_START)
            {
                var number = int.Parse(parameters["stage_number"], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(open == 0 && number == lastStarted + 1, $"stage_start {number} after stage {lastStarted}, {open} open");
                (open, lastStarted) = (1, number);
                started++;
            }
            else if (name == AnalyticsEvents.STAGE_FINISH)
            {
                Assert.True(open == 1 && parameters["stage_number"] == lastStarted.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    $"stage_finish {parameters["stage_number"]} with stage {lastStarted} {(open == 1 ? "open" : "closed")}");
                open = 0;
                if (parameters[AnalyticsEvents.RESULT] == GameController.RESULT_LOSE)
                {
                    break;
                }
            }
        }

        Assert.True(started > DROPS_BEFORE_CLOSING, $"{started} stages played");
        var restartOfTheApplication = game.Skip(10).Take(index - 10).Select(Describe).ToList();
        Assert.Equal(new[] { "level_finish leave", "step 01_StartGameLoader", "step 02_GameLoader", "step 03_EndGameLoader", "step 05_Startup",
            "step 06_StartGameMainMenu", "step 07_EndGameMainMenu", "level_start continue" },
            restartOfTheApplication.Where(d => !d.StartsWith("stage_", StringComparison.Ordinal)));
        Assert.Equal(new[] { "level_finish lose", "level_finish restart", "level_start restart", "stage_start" },
            game.Skip(index + 1).Take(4).Select(Describe));
        Assert.Equal("1", game[index + 4].Params["stage_number"]);
    }
}
