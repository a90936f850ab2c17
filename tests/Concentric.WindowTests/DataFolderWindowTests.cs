using System.Diagnostics;
using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The real program on a data folder with damage where it keeps its files. A program that blocked would be
/// killed by the runner's own time limit on the process and fail the test; no speed is asserted.
/// </summary>
public sealed class DataFolderWindowTests : IDisposable
{
    private readonly string _folder = DataFile.CreateScratchFolder("concentric-data-window-");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Damage => new()
    {
        { "window placement with a key that is a lone surrogate", WindowPlacement.FILE_NAME },
        { "pipe", DataFolderLock.FILE_NAME },
        { "pipe", "concentric.log" },
        { "pipe", Path.Combine("analytics", "appmetrica.jsonl") },
    };

    [DisplayTheory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_past_damage_in_its_data_folder_and_names_it(string damage, string file)
    {
        var data = Path.Combine(_folder, "data");
        Assert.Equal(0, StoreCommand.Run(new[] { "set", PreferenceKeys.IS_GDPR_APPLIED, "int", "1", "--data-dir", data }, TextWriter.Null, TextWriter.Null));
        var path = Path.Combine(data, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const string PLACEMENT = "{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"\\ud800\":true}";
        if (damage == "pipe")
        {
            // The store command left a lock file.
            File.Delete(path);
            MakePipe(path);
        }
        else
        {
            File.WriteAllText(path, PLACEMENT);
        }

        var script = Path.Combine(_folder, "script.txt");
        var shot = Path.Combine(DesktopProgram.ScreenshotsFolder(), $"damaged-data-{Path.GetFileName(file)}.png");
        File.WriteAllLines(script, new[] { "waitfor game", "wait 1.5", $"screenshot {shot}", "quit" });
        var result = DesktopProgram.RunWindowed("--script", script, "--data-dir", data, "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var image = Png.Load(shot);
        var theme = Theme.Light;
        Pixels.AssertColorAt(image, new Vector2(20f, 1000f), theme.Background, "the background beside the board");
        Pixels.AssertColorAt(image, GameSceneLayout.Board.Center + new Vector2(-GameSceneLayout.HOLDER_SPACING, -GameSceneLayout.HOLDER_SPACING),
            GameSettingsFromContent().holderColor, "the tutorial board's empty holder 0");

        var damaged = Directory.GetFileSystemEntries(Path.Combine(data, DamagedText.FOLDER_NAME));
        var output = result.Output + result.Errors + (file == "concentric.log" ? "" : File.ReadAllText(Path.Combine(data, "concentric.log")));
        if (damage == "pipe")
        {
            Assert.Equal(FileKind.Special, DataFile.KindOf(Assert.Single(damaged)));
            Assert.Contains($"'{path}' is a pipe, a socket or a device, not a file the game can use; it was moved to '", output);
        }
        else
        {
            Assert.Equal(PLACEMENT, File.ReadAllText(Assert.Single(damaged)));
            Assert.Contains($"Window placement '{path}' is damaged", output);
            Assert.Contains("\"width\":540", File.ReadAllText(path));
        }

        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
    }

    [DisplayFact]
    public void A_store_command_moves_a_pipe_from_the_lock_s_place_and_does_its_work()
    {
        var data = Path.Combine(_folder, "store");
        Directory.CreateDirectory(data);
        var lockPath = Path.Combine(data, DataFolderLock.FILE_NAME);
        MakePipe(lockPath);

        var set = DesktopProgram.RunWithoutDisplay("store", "set", "k", "int", "7", "--data-dir", data);
        Assert.True(set.ExitCode == 0, set.Output + set.Errors);
        Assert.Contains($"'{lockPath}' is a pipe, a socket or a device", set.Output + set.Errors);
        var get = DesktopProgram.RunWithoutDisplay("store", "get", "k", "--data-dir", data);
        Assert.Equal(("7", 0), (get.Output.Trim(), get.ExitCode));
        Assert.Equal(FileKind.Special, DataFile.KindOf(Assert.Single(Directory.GetFileSystemEntries(Path.Combine(data, DamagedText.FOLDER_NAME)))));
    }

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", new[] { path });
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static GameSettings GameSettingsFromContent() =>
        System.Text.Json.JsonSerializer.Deserialize<GameSettings>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json")), SettingsAssetLoader.JsonOptions)!;
}
