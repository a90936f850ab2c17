using System.Globalization;

namespace Concentric.Desktop;

/// <summary>Reads the program's options; a wrong one gives a message for the user, never an exception.</summary>
internal static class CommandLine
{
    public const int MIN_WINDOW_SIDE = 100;
    public const int MAX_WINDOW_SIDE = 16384;
    public const int MAX_FPS = 1000;

    public const string USAGE = """
        Usage: concentric [options]
               concentric store list|get|set|delete ... [--data-dir DIR]

          --help               show this help and exit
          --version            show the version and exit
          --data-dir DIR       keep the store, the log and screenshots in DIR
          --seed N             seed the random source with N (0 to 18446744073709551615)
          --fps N              frames per second, 1 to 1000 (the game asks for 30)
          --windowed WxH       open a window of W by H pixels, e.g. 540x960
          --fullscreen         start in borderless fullscreen
          --script FILE        play a scripted sequence of pointer and key events
          --gallery            show the widget gallery instead of the game
          --debug              the developer's console (F1 or `) in a release build too
          --check-text-fit     check that every localized label fits its box in every
                               language with the game's fonts; exit 1 on a problem
          --frames N           quit after N frames
          --screenshot FILE    save the last drawn frame as PNG when the program quits
          --ad-fill RATE       share of house-ad requests that are filled, 0 to 1 (default 1)
          --ad-load-failures RATE     share of ad loads that fail with a network error, 0 to 1
          --ad-display-failures RATE  share of ad shows that fail to display, 0 to 1

        Store commands read and edit the saved data without a window:
          store list                               one key<TAB>type<TAB>value line per key
          store get KEY                            the value; exit 1 when KEY is missing
          store set KEY int|float|string VALUE     set a value
          store delete KEY                         remove a key; exit 1 when it is missing

        Keys: F11 or Alt+Enter toggles fullscreen, F12 saves a screenshot, F1 or ` opens the
        developer's console where the build has one.
        """;

    /// <summary>The options, or the reason they are wrong.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }

            string? Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            string? error = null;
            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--gallery":
                    options = options with { Gallery = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--check-text-fit":
                    options = options with { CheckTextFit = true };
                    break;
                case "--data-dir":
                    error = Path(Value(), name, out var dataDir);
                    options = options with { DataDir = dataDir };
                    break;
                case "--script":
                    error = Path(Value(), name, out var script);
                    if (error == null && !File.Exists(script))
                    {
                        error = $"--script: there is no file '{script}'";
                    }

                    options = options with { ScriptFile = script };
                    break;
                case "--screenshot":
                    error = Path(Value(), name, out var screenshot);
                    options = options with { ScreenshotFile = screenshot };
                    break;
                case "--seed":
                    var seedText = Value();
                    if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{seedText ?? ""}'";
                    }

                    options = options with { Seed = seed };
                    break;
                case "--fps":
                    var fpsText = Value();
                    if (!int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps < 1 || fps > MAX_FPS)
                    {
                        error = $"--fps needs a whole number from 1 to {MAX_FPS}, not '{fpsText ?? ""}'";
                    }

                    options = options with { Fps = fps };
                    break;
                case "--frames":
                    var framesText = Value();
                    if (!long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{framesText ?? ""}'";
                    }

                    options = options with { Frames = frames };
                    break;
                case "--ad-fill":
                    error = Rate(Value(), name, out var fill);
                    options = options with { AdFillRate = fill };
                    break;
                case "--ad-load-failures":
                    error = Rate(Value(), name, out var loadFailures);
                    options = options with { AdLoadFailureRate = loadFailures };
                    break;
                case "--ad-display-failures":
                    error = Rate(Value(), name, out var displayFailures);
                    options = options with { AdDisplayFailureRate = displayFailures };
                    break;
                case "--windowed":
                    var sizeText = Value();
                    if (!TryWindowSize(sizeText, out var width, out var height))
                    {
                        error = $"--windowed needs a size WxH with each side from {MIN_WINDOW_SIDE} to {MAX_WINDOW_SIDE}, such as 540x960, not '{sizeText ?? ""}'";
                    }

                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }

            if (error != null)
            {
                return (null, error);
            }
        }

        if (options.Fullscreen && options.WindowWidth != null)
        {
            return (null, "--fullscreen and --windowed cannot be used together");
        }

        return (options, null);
    }

    public static bool TryWindowSize(string? text, out int width, out int height)
    {
        width = 0;
        height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MIN_WINDOW_SIDE and <= MAX_WINDOW_SIDE
            && height is >= MIN_WINDOW_SIDE and <= MAX_WINDOW_SIDE;
    }

    private static string? Rate(string? value, string name, out float rate)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out rate) && rate is >= 0f and <= 1f)
        {
            return null;
        }

        return $"{name} needs a rate from 0 to 1, such as 0.25, not '{value ?? ""}'";
    }

    private static string? Path(string? value, string name, out string? full)
    {
        full = null;
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{name} needs a path";
        }

        try
        {
            full = System.IO.Path.GetFullPath(value);
            return null;
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: '{value}' is not a usable path ({exception.Message})";
        }
    }
}
