using System.Globalization;
using System.Text;
using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;

namespace Concentric.Bench.Fuzz;

/// <summary>
/// Every parser of outside input, with valid samples to damage and the rule for what it may accept: an
/// accepted input must be written and read back the same, and every value in it must be in range.
/// </summary>
internal static class FuzzTargets
{
    private const int SLOTS = 4;
    private const int COLORS = 6;

    public static IReadOnlyList<FuzzTarget> All()
    {
        var content = ContentFolder();
        return new[]
        {
            Board(), Store(), Options(), Window(), Language(content), Settings(content), Scripts(), CommandLines(), Notifications(),
        };
    }

    private static string ContentFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "settings")))
        {
            return beside;
        }

        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var source = Path.Combine(folder.FullName, "src", "Concentric", "content");
            if (Directory.Exists(source))
            {
                return source;
            }
        }

        throw new DirectoryNotFoundException("The game's content folder is not beside the program nor in a source tree above it.");
    }

    /// <summary>Damaged JSON made from one of the samples, sometimes as random characters instead.</summary>
    private static Func<ulong, string> JsonTexts(IReadOnlyList<string> samples)
    {
        var tokens = samples.Select(Mutator.JsonTokens).ToArray();
        return seed =>
        {
            var rng = new FuzzRandom(seed);
            if (rng.Chance(0.02))
            {
                return Encoding.UTF8.GetString(Mutator.Noise(ref rng));
            }

            return Mutator.Json(ref rng, rng.Pick(tokens));
        };
    }

    private static Func<ulong, byte[]> JsonBytes(IReadOnlyList<string> samples)
    {
        var texts = JsonTexts(samples);
        return seed =>
        {
            var rng = new FuzzRandom(~seed);
            return Mutator.Bytes(ref rng, texts(seed));
        };
    }

    private static string Show(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    // ---- the saved board ----

    private static FuzzTarget Board()
    {
        var samples = new[]
        {
            GameBoardText.Write(new GameBoardData(SLOTS)),
            GameBoardText.Write(new GameBoardData
            {
                boardHoldersData = Enumerable.Range(0, 9).Select(i => new RingsProgressData { rings = new[] { i % 2 - 1, i % 6, -1, (i + 2) % 6 } }).ToArray(),
                spawnChipData = new RingsProgressData { rings = new[] { -1, 2, 3, -1 } },
            }),
            "{\"boardHoldersData\":[{\"rings\":[0,1,2,3]},{\"rings\":[5,5,5,5]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,0,-1,0]},{\"rings\":[-1,-1,-1,-1]},"
                + "{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,4,-1]}],\"spawnChipData\":null}",
        };
        return FuzzTarget.Of("board", JsonTexts(samples), text =>
        {
            var status = GameBoardText.Read(text, SLOTS, COLORS, out var board, out var problem);
            if (BoardProblem(board) is { } bad)
            {
                return FuzzVerdict.WrongAcceptance("the board read is not valid: " + bad);
            }

            if (status == BoardTextStatus.Damaged)
            {
                return board.boardHoldersData.All(record => record.IsEmpty) && board.spawnChipData == null && problem.Length > 0
                    ? FuzzVerdict.Rejected
                    : FuzzVerdict.WrongAcceptance("refused, but the board is not empty or no reason is given");
            }

            var written = GameBoardText.Write(board);
            var again = GameBoardText.Read(written, SLOTS, COLORS, out var reread, out _);
            return again == BoardTextStatus.Read && GameBoardText.Write(reread) == written
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again it is not the same board");
        }, text => text);
    }

    private static string? BoardProblem(GameBoardData board)
    {
        if (board.boardHoldersData.Length != GameBoardData.HOLDERS)
        {
            return $"{board.boardHoldersData.Length} holders";
        }

        foreach (var record in board.boardHoldersData.Append(board.spawnChipData).OfType<RingsProgressData>())
        {
            if (record.rings.Length != SLOTS || record.rings.Any(entry => entry < RingsProgressData.EMPTY || entry >= COLORS))
            {
                return "a record of " + string.Join(",", record.rings);
            }
        }

        return board.spawnChipData is { IsEmpty: true } ? "an empty chip" : null;
    }

    // ---- the store's file ----

    private static FuzzTarget Store()
    {
        var samples = new[]
        {
            "[{\"key\":\"game_options\",\"type\":\"string\",\"value\":\"{\\\"Sound\\\":true}\"},{\"key\":\"player_last_level\",\"type\":\"int\",\"value\":3},{\"key\":\"ratio\",\"type\":\"float\",\"value\":0.5}]",
            "[{\"key\":\"a\",\"type\":\"int\",\"value\":-2147483648},{\"key\":\"b\",\"type\":\"float\",\"value\":3.4028235E+38},{\"key\":\"c\",\"type\":\"string\",\"value\":\"\\u00e9\\u0e01\"}]",
            "[]",
        };
        var entries = JsonTexts(samples);
        return FuzzTarget.Of("store", seed =>
        {
            var rng = new FuzzRandom(seed ^ 0x5151);
            // Mostly a damaged entries array behind a checksum that matches it, else damage to the whole file.
            var list = entries(seed);
            var bytes = Mutator.Bytes(ref rng, list);
            var file = WithChecksum(bytes);
            return rng.Chance(0.8) ? file : Mutator.Bytes(ref rng, Mutator.Characters(ref rng, Encoding.UTF8.GetString(file)));
        }, file =>
        {
            if (!PreferenceFile.TryParse(file, out var read, out var problem))
            {
                return read.Count == 0 && problem.Length > 0 ? FuzzVerdict.Rejected : FuzzVerdict.WrongAcceptance("refused with entries left or no reason");
            }

            foreach (var (key, value) in read)
            {
                if ((PreferenceFile.KeyProblem(key) ?? PreferenceFile.ValueProblem(value)) is { } bad)
                {
                    return FuzzVerdict.WrongAcceptance($"entry '{key}': {bad}");
                }
            }

            if (!PreferenceFile.TryParse(PreferenceFile.Serialize(read.OrderBy(entry => entry.Key, StringComparer.Ordinal)), out var again, out var why))
            {
                return FuzzVerdict.WrongAcceptance("written again it does not read: " + why);
            }

            return again.Count == read.Count && read.All(entry => again.TryGetValue(entry.Key, out var value) && value.Equals(entry.Value))
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the entries differ");
        }, Show);
    }

    private static byte[] WithChecksum(byte[] entries)
    {
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(entries));
        return [.. Encoding.UTF8.GetBytes($"{{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":\"sha256:{hash}\",\"entries\":"), .. entries, (byte)'}'];
    }

    // ---- the options record ----

    private static FuzzTarget Options()
    {
        var samples = new[]
        {
            "{\"Sound\":true,\"Music\":false,\"Vibration\":true,\"DarkMode\":true}",
            "{\"Sound\":false,\"Music\":true,\"Vibration\":false,\"DarkMode\":false,\"ReducedMotion\":true,\"SoundVolume\":35,\"MusicVolume\":0}",
        };
        return FuzzTarget.Of("options", JsonTexts(samples), text =>
        {
            if (!GameOptions.TryParse(text, out var options, out var problem))
            {
                return problem.Length > 0 ? FuzzVerdict.Rejected : FuzzVerdict.WrongAcceptance("refused with no reason");
            }

            if (options.SoundVolume is < 0 or > GameOptions.MAX_VOLUME || options.MusicVolume is < 0 or > GameOptions.MAX_VOLUME)
            {
                return FuzzVerdict.WrongAcceptance($"volumes {options.SoundVolume} and {options.MusicVolume}");
            }

            var json = options.ToJson();
            return GameOptions.TryParse(json, out var again, out _) && again.ToJson() == json
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the options differ");
        }, text => text);
    }

    // ---- the window's placement ----

    private static FuzzTarget Window()
    {
        var samples = new[]
        {
            new WindowPlacement(10, 20, 540, 960, false).ToJson(),
            new WindowPlacement(-1920, 0, 1080, 1920, true).ToJson(),
        };
        return FuzzTarget.Of("window", JsonTexts(samples), text =>
        {
            if (WindowPlacement.Parse(text) is not { } placement)
            {
                return FuzzVerdict.Rejected;
            }

            if (placement.Width is < CommandLine.MIN_WINDOW_SIDE or > CommandLine.MAX_WINDOW_SIDE
                || placement.Height is < CommandLine.MIN_WINDOW_SIDE or > CommandLine.MAX_WINDOW_SIDE
                || Math.Abs((long)placement.X) > 100000 || Math.Abs((long)placement.Y) > 100000)
            {
                return FuzzVerdict.WrongAcceptance("out of range: " + placement);
            }

            return WindowPlacement.Parse(placement.ToJson()) == placement
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the placement differs");
        }, text => text);
    }

    // ---- the language files ----

    private static FuzzTarget Language(string content)
    {
        var folder = Path.Combine(content, "localization");
        // Whole files are large; a sample is a slice of a few entries of each, so that damage lands everywhere.
        var samples = Directory.GetFiles(folder, "text_*.json").Order(StringComparer.Ordinal).SelectMany(file =>
        {
            var entries = LocaleFile.Parse(File.ReadAllBytes(file), out _, out _) ?? new List<LocaleData>();
            return new[] { WriteLocale(entries.Take(6)), WriteLocale(entries.Skip(40).Take(4)) };
        }).Append("[{\"id\":\"ids_a\",\"text\":null},{\"id\":\"ids_b\"},\n// a comment\n{\"id\":\"ids_c\",\"text\":\"{0} x\"},]").ToArray();
        return FuzzTarget.Of("language", JsonBytes(samples), bytes =>
        {
            if (LocaleFile.Parse(bytes, out var problem, out _) is not { } entries)
            {
                return string.IsNullOrEmpty(problem) ? FuzzVerdict.WrongAcceptance("refused with no reason") : FuzzVerdict.Rejected;
            }

            if (entries.Any(entry => entry.LocaleId == null || entry.Text == null))
            {
                return FuzzVerdict.WrongAcceptance("an entry without an id or a text");
            }

            var written = Encoding.UTF8.GetBytes(WriteLocale(entries));
            var again = LocaleFile.Parse(written, out _, out var skipped);
            return again != null && skipped == 0 && again.Select(Pair).SequenceEqual(entries.Select(Pair))
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the entries differ");
        }, Show);
    }

    private static (string, string) Pair(LocaleData entry) => (entry.LocaleId, entry.Text);

    private static string WriteLocale(IEnumerable<LocaleData> entries)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartArray();
            foreach (var entry in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("id", entry.LocaleId);
                writer.WriteString("text", entry.Text);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // ---- the settings assets ----

    private static FuzzTarget Settings(string content)
    {
        // The kinds with an authored file; the others are made in code.
        var kinds = SettingsAssetLoader.Kinds.Append(typeof(Integration.IntegrationSettings)).Where(kind => File.Exists(SettingsFile(content, kind))).ToArray();
        var makers = kinds.Select(kind => JsonTexts(new[] { File.ReadAllText(SettingsFile(content, kind)) })).ToArray();
        return FuzzTarget.Of("settings", seed =>
        {
            var rng = new FuzzRandom(seed ^ 0xA5A5);
            var kind = rng.Next(kinds.Length);
            return (Kind: kinds[kind], Text: makers[kind](seed));
        }, input =>
        {
            if (SettingsAssetLoader.Parse(input.Text, input.Kind, out _) is not { } settings)
            {
                return FuzzVerdict.Rejected;
            }

            string json;
            try
            {
                json = JsonSerializer.Serialize(settings, input.Kind, SettingsAssetLoader.JsonOptions);
            }
            catch (Exception exception) when (exception is ArgumentException or NotSupportedException or InvalidOperationException)
            {
                return FuzzVerdict.WrongAcceptance("taken, but it cannot be written again: " + exception.Message);
            }

            return SettingsAssetLoader.Parse(json, input.Kind, out _) is { } again
                && JsonSerializer.Serialize(again, input.Kind, SettingsAssetLoader.JsonOptions) == json
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the settings differ");
        }, input => input.Kind.Name + ": " + input.Text);
    }

    private static string SettingsFile(string content, Type kind) =>
        kind == typeof(Integration.IntegrationSettings)
            ? Path.Combine(content, Integration.IntegrationSubsystem.SETTINGS_RESOURCE + ".json")
            : Path.Combine(content, SettingsAssetLoader.FOLDER, kind.Name + ".json");

    // ---- scripts ----

    private static readonly string[] _scriptSample =
    {
        "# a demo", "wait 0.5", "frames 30", "down 540 960", "move 600 1000", "up 600 1000", "click 100 200",
        "drag 540 1500 540 900 12", "drag 1 2 3 4", "key Escape", "key Alpha5", "text hello world", "resize 540 960",
        "screenshot shots/a.png", "ad interstitial", "theme dark", "language Russian", "view PrivacyDialog",
        "close PrivacyDialog", "alert yesno", "block on", "waitfor game", "waitfor view PrivacyDialog 600", "waitfor idle 10", "quit",
    };

    private static readonly string[] _scriptWords = _scriptSample.SelectMany(line => line.Split(' ')).Distinct().ToArray();

    private static FuzzTarget Scripts() => FuzzTarget.Of("script", seed =>
    {
        var rng = new FuzzRandom(seed);
        var lines = _scriptSample.Where(_ => rng.Chance(0.4)).ToList();
        if (lines.Count == 0)
        {
            lines.Add(rng.Pick(_scriptSample));
        }

        // Lines swapped, dropped or doubled, and words changed inside one of them.
        var changed = Mutator.Words(ref rng, lines, _scriptSample);
        if (changed.Count == 0)
        {
            changed.Add(rng.Pick(_scriptSample));
        }

        var i = rng.Next(changed.Count);
        changed[i] = string.Join(' ', Mutator.Words(ref rng, changed[i].Split(' '), _scriptWords));
        return changed.ToArray();
    }, lines =>
    {
        var (script, error) = Script.Parse("fuzz.txt", lines);
        if (script == null)
        {
            return string.IsNullOrEmpty(error) ? FuzzVerdict.WrongAcceptance("refused with no reason") : FuzzVerdict.Rejected;
        }

        var written = script.ToLines();
        var (again, why) = Script.Parse("fuzz.txt", written.ToArray());
        return again != null && again.ToLines().SequenceEqual(written) && again.CommandCount == script.CommandCount
            ? FuzzVerdict.Taken
            : FuzzVerdict.WrongAcceptance("written and read again the script differs" + (why == null ? "" : ": " + why));
    }, lines => string.Join(" / ", lines));

    // ---- the command line ----

    private static readonly string[][] _argumentSamples =
    {
        ["--seed", "42", "--fps", "60", "--windowed", "540x960", "--frames", "100"],
        ["--data-dir", "/tmp/concentric fuzz", "--fullscreen", "--debug", "--ad-fill", "0.5", "--ad-load-failures=0.25", "--ad-display-failures", "1"],
        ["--gallery", "--screenshot", "shot.png", "--frames=1", "--check-text-fit"],
        ["--help"], ["--version"], [],
    };

    private static readonly string[] _argumentWords = _argumentSamples.SelectMany(args => args).Distinct().ToArray();

    private static FuzzTarget CommandLines() => FuzzTarget.Of("command-line", seed =>
    {
        var rng = new FuzzRandom(seed);
        return Mutator.Words(ref rng, rng.Pick(_argumentSamples), _argumentWords).ToArray();
    }, args =>
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            return string.IsNullOrEmpty(error) ? FuzzVerdict.WrongAcceptance("refused with no reason") : FuzzVerdict.Rejected;
        }

        if (options.Fps is < 1 or > CommandLine.MAX_FPS || options.Frames < 1
            || options.WindowWidth is < CommandLine.MIN_WINDOW_SIDE or > CommandLine.MAX_WINDOW_SIDE
            || options.WindowHeight is < CommandLine.MIN_WINDOW_SIDE or > CommandLine.MAX_WINDOW_SIDE
            || new[] { options.AdFillRate, options.AdLoadFailureRate, options.AdDisplayFailureRate }.Any(rate => rate is < 0f or > 1f || rate is float r && !float.IsFinite(r)))
        {
            return FuzzVerdict.WrongAcceptance("out of range: " + options);
        }

        var (again, why) = CommandLine.Parse(Arguments(options));
        return again == options ? FuzzVerdict.Taken : FuzzVerdict.WrongAcceptance("written and read again the options differ" + (why == null ? "" : ": " + why));
    }, args => string.Join(" ", args.Select(arg => "'" + arg + "'")));

    /// <summary>The command line that asks for these options.</summary>
    private static string[] Arguments(DesktopOptions options)
    {
        var args = new List<string>();
        void Add(bool flag, string name)
        {
            if (flag)
            {
                args.Add(name);
            }
        }

        void Value(object? value, string name)
        {
            if (value != null)
            {
                args.Add(name + "=" + string.Format(CultureInfo.InvariantCulture, "{0:R}", value));
            }
        }

        Add(options.ShowHelp, "--help");
        Add(options.ShowVersion, "--version");
        Add(options.Fullscreen, "--fullscreen");
        Add(options.Gallery, "--gallery");
        Add(options.Debug, "--debug");
        Add(options.CheckTextFit, "--check-text-fit");
        Value(options.DataDir, "--data-dir");
        Value(options.ScriptFile, "--script");
        Value(options.ScreenshotFile, "--screenshot");
        Value(options.Seed, "--seed");
        Value(options.Fps, "--fps");
        Value(options.Frames, "--frames");
        Value(options.AdFillRate, "--ad-fill");
        Value(options.AdLoadFailureRate, "--ad-load-failures");
        Value(options.AdDisplayFailureRate, "--ad-display-failures");
        if (options.WindowWidth != null)
        {
            args.Add(string.Create(CultureInfo.InvariantCulture, $"--windowed={options.WindowWidth}x{options.WindowHeight}"));
        }

        return args.ToArray();
    }

    // ---- the pending notifications ----

    private static FuzzTarget Notifications()
    {
        var due = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var samples = new[]
        {
            Encoding.UTF8.GetString(LocalNotificationPlugin.Serialize(new[]
            {
                new LocalNotificationPending(1, due, "Come back", "Your board waits", new Color(0f, 0.5f, 1f, 1f), "default"),
                new LocalNotificationPending(2, due.AddDays(1), "\u0e01\u0e02", "", new Color(0.25f, 0.75f, 0.125f, 0.5f), "icon"),
            })),
            Encoding.UTF8.GetString(LocalNotificationPlugin.Serialize(Array.Empty<LocalNotificationPending>())),
        };
        return FuzzTarget.Of("notifications", JsonBytes(samples), bytes =>
        {
            var pending = new List<LocalNotificationPending>();
            if (LocalNotificationPlugin.Parse(bytes, pending) != null)
            {
                return FuzzVerdict.Rejected;
            }

            if (pending.Count > LocalNotificationPlugin.MAX_PENDING || pending.Select(p => p.Id).Distinct().Count() != pending.Count
                || pending.Any(p => p.Title.Length > LocalNotificationPlugin.MAX_TEXT_LENGTH || p.Message.Length > LocalNotificationPlugin.MAX_TEXT_LENGTH
                    || new[] { p.SmallIconColor.R, p.SmallIconColor.G, p.SmallIconColor.B, p.SmallIconColor.A }.Any(part => part is < 0f or > 1f || !float.IsFinite(part))))
            {
                return FuzzVerdict.WrongAcceptance("an entry out of range");
            }

            var again = new List<LocalNotificationPending>();
            return LocalNotificationPlugin.Parse(LocalNotificationPlugin.Serialize(pending), again) == null && again.SequenceEqual(pending)
                ? FuzzVerdict.Taken
                : FuzzVerdict.WrongAcceptance("written and read again the list differs");
        }, Show);
    }
}
