using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json.Nodes;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;
using Booster = Concentric.Game.GameController.Booster;

namespace Concentric.Tests.Game;

/// <summary>
/// One seeded session from a new player's first start: the tutorial, two levels completed, each booster, a lost
/// game and a restart, played with keys, drags and taps. The store after every step and the two analytics
/// journals at the end are compared with a recording kept beside this file, times and the install id aside, so that a change
/// of the game's structure cannot change what it stores or reports. Set CONCENTRIC_RECORD=1 to record anew.
/// </summary>
public class SessionRecordTests : IDisposable
{
    private const string RECORD_FILE = "SessionRecord.txt";
    private const int DROP_LIMIT = 400;

    // Drawn afresh at each first start, and the journals name the player by it.
    private const string INSTALL_ID = "install_id";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-session-" + Guid.NewGuid().ToString("N"));
    private readonly Random _random = new(5);
    private readonly StringBuilder _record = new();
    private readonly Dictionary<string, string> _stored = new();
    private int _drops;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_seeded_session_stores_and_reports_what_it_stored_and_reported_before()
    {
        using (var game = GameFixture.StartFresh(_folder, seed: 77))
        {
            foreach (var key in new[] { KeyCode.Alpha1, KeyCode.Alpha5, KeyCode.Keypad5, KeyCode.Alpha5 })
            {
                game.WaitForChip();
                game.Host.PressKey(key);
                Note(game, "tutorial key " + key);
            }

            game.WaitForChip();
            game.Drag(game.HolderPoint(4));
            Note(game, "tutorial drag 4");
            game.Step(frames: 15);
            Assert.Equal(TutorialStage.Done, game.Tutorial.TutorialStage);

            foreach (var booster in Enum.GetValues<Booster>())
            {
                game.Data.AddBooster(booster, 2);
            }

            Note(game, "boosters given");

            // Two levels: play until each completes, bringing its target near so that the session stays short.
            for (var level = 1; level <= 2; level++)
            {
                game.Data.LevelProgress = game.Data.LevelProgressNext - 2;
                while (game.Data.LevelNumber == level)
                {
                    DropSomewhere(game);
                }

                Note(game, "level " + level + " complete");
            }

            UseEachBooster(game);

            while (game.Controller.CurrentGameState != GameController.GameState.Lose)
            {
                DropSomewhere(game);
            }

            Note(game, "lost");
            AnswerDialogs(game);
            App.Instance.Dispatch(NotificationType.RestartGame);
            game.WaitForChip();
            Note(game, "restarted");
            DropSomewhere(game);
            DropSomewhere(game);
            game.Step(frames: 20);
            Note(game, "end");
        }

        _record.AppendLine("== appmetrica journal");
        Journal(LocalAppMetricaSdk.FILE_NAME);
        _record.AppendLine("== appsflyer journal");
        Journal(LocalAppsFlyerSdk.FILE_NAME);
        Compare(_record.ToString());
    }

    private void UseEachBooster(GameFixture game)
    {
        AnswerDialogs(game);
        game.WaitForChip();
        game.Host.Click(HudFixture.CenterOf(Button(Booster.Reroll)._button!.SceneObject));
        game.Step(frames: 12);
        Note(game, "reroll");

        AnswerDialogs(game);
        game.Host.Click(HudFixture.CenterOf(Button(Booster.RemoveColor)._button!.SceneObject));
        game.Step(frames: 12);
        Note(game, "remove colour");

        AnswerDialogs(game);
        game.WaitForChip();
        game.Host.Click(HudFixture.CenterOf(Button(Booster.UniversalColor)._button!.SceneObject));
        game.WaitForChip();
        var holder = Enumerable.Range(0, 9).First(id => !game.Board.boardHolders[id].IsOccupied(0));
        game.Host.PressKey(KeyCode.Alpha1 + holder);
        game.Step(frames: 12);
        Note(game, "universal on " + holder);

        AnswerDialogs(game);
        game.Host.Click(HudFixture.CenterOf(Button(Booster.Hammer)._button!.SceneObject));
        game.Step();
        var full = Enumerable.Range(0, 9).First(id => !game.Board.boardHolders[id].IsEmpty());
        game.Host.Click(game.HolderPoint(full) + new System.Numerics.Vector2(100f, -90f));
        game.Step(frames: 12);
        Note(game, "hammer on " + full);
    }

    private static BoosterButton Button(Booster booster) =>
        SceneObject.Find(Concentric.Content.HudTemplates.HUD)!.GetComponent<GameUI>()!.boosters.Single(button => button.boosterType == booster);

    /// <summary>A random holder that takes the chip, by its digit key on even drops and by a drag on odd ones.</summary>
    private void DropSomewhere(GameFixture game)
    {
        Assert.True(_drops++ < DROP_LIMIT, "the session runs too long");
        AnswerDialogs(game);
        game.WaitForChip();
        var legal = game.LegalHolders();
        while (legal.Count == 0)
        {
            game.Step();
            legal = game.LegalHolders();
        }

        var holder = legal[_random.Next(legal.Count)];
        if (_drops % 2 == 0)
        {
            game.Host.PressKey(KeyCode.Alpha1 + holder);
        }
        else
        {
            game.Drag(game.HolderPoint(holder));
        }

        Note(game, "drop " + _drops + " on " + holder);
    }

    private static void AnswerDialogs(GameFixture game)
    {
        var dialogs = (DialogsService)App.GetInjectionBinding(typeof(IDialogsService))!;
        bool AdUp() => SceneObject.Find(HouseAdViews.OVERLAY_NAME) != null;
        for (var answers = 0; dialogs.IsDisplayingDialog || AdUp(); answers++)
        {
            Assert.True(answers < 8, "dialogs keep coming");
            game.Step(frames: 30);
            if (AdUp())
            {
                game.Host.AdvanceTime(6);
                game.Step(frames: 30);
                if (SceneObject.Find(HouseAdViews.OVERLAY_NAME) is { } overlay)
                {
                    var close = overlay.GetComponentsInChildren<Button>().Single(button => button.SceneObject.Name == HouseAdViews.CLOSE_NAME);
                    game.Host.Click(DrawList.WorldRect(close.SceneObject, out _).Center);
                    game.Host.RunUntil(() => SceneObject.Find(HouseAdViews.OVERLAY_NAME) == null, 30, "the ad closed");
                }
            }
            else if (dialogs.DialogStack.LastOrDefault() is BaseViewController { primaryButton: { } button })
            {
                game.Host.Click(DrawList.WorldRect(button.SceneObject, out _).Center);
                game.Step(frames: 30);
            }
        }
    }

    /// <summary>The step's name, then every stored key that changed since the last note.</summary>
    private void Note(GameFixture game, string step)
    {
        _record.Append("== ").AppendLine(step);
        var seen = new HashSet<string>();
        foreach (var (key, value) in game.Store.Entries)
        {
            seen.Add(key);
            var text = IsTime(key) ? "<time>" : key == INSTALL_ID ? "<id>" : value.ToString() ?? "";
            if (!_stored.TryGetValue(key, out var before) || before != text)
            {
                _stored[key] = text;
                _record.Append(key).Append(" = ").AppendLine(text);
            }
        }

        foreach (var gone in _stored.Keys.Where(key => !seen.Contains(key)).ToList())
        {
            _stored.Remove(gone);
            _record.Append(gone).AppendLine(" deleted");
        }
    }

    private static bool IsTime(string key) => key.Contains("timestamp", StringComparison.OrdinalIgnoreCase)
        || key.Contains("time_stamp", StringComparison.OrdinalIgnoreCase);

    /// <summary>A journal's lines with every clock reading taken out.</summary>
    private void Journal(string file)
    {
        AppMetricaExt.Instance?.SendEventsBuffer();
        var path = Path.Combine(_folder, "analytics", file);
        if (!File.Exists(path))
        {
            _record.AppendLine("<no journal>");
            return;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            var node = JsonNode.Parse(line)!;
            Scrub(node);
            _record.AppendLine(node.ToJsonString());
        }
    }

    private static void Scrub(JsonNode node)
    {
        if (node is JsonObject obj)
        {
            foreach (var name in obj.Select(pair => pair.Key).ToList())
            {
                if (IsTime(name))
                {
                    obj[name] = "<time>";
                }
                else if (name == "profile")
                {
                    obj[name] = "<id>";
                }
                else if (obj[name] is { } child)
                {
                    Scrub(child);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                if (child != null)
                {
                    Scrub(child);
                }
            }
        }
    }

    private static void Compare(string actual, [CallerFilePath] string source = "")
    {
        var path = Path.Combine(Path.GetDirectoryName(source)!, RECORD_FILE);
        if (Environment.GetEnvironmentVariable("CONCENTRIC_RECORD") == "1" || !File.Exists(path))
        {
            File.WriteAllText(path, actual);
            Assert.Fail("The session was recorded anew at " + path + "; run again to compare.");
        }

        var expected = File.ReadAllText(path).Split('\n');
        var lines = actual.Split('\n');
        for (var i = 0; i < Math.Max(expected.Length, lines.Length); i++)
        {
            var want = i < expected.Length ? expected[i] : "<none>";
            var got = i < lines.Length ? lines[i] : "<none>";
            Assert.True(want == got, string.Create(CultureInfo.InvariantCulture, $"line {i + 1} differs:\nrecorded: {want}\nnow:      {got}"));
        }
    }
}
