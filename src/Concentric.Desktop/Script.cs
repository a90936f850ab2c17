using System.Globalization;
using System.Numerics;

namespace Concentric.Desktop;

/// <summary>
/// A scripted sequence of input for tests and demos, one command a line; '#' starts a comment.
/// Points are canvas units (1080 x 1920); they reach the game through the window's letterbox like
/// the mouse does.
/// <code>
/// wait SECONDS            frames N              quit
/// down X Y | move X Y | up X Y                  click X Y
/// drag X1 Y1 X2 Y2 [STEPS]                      key NAME (Escape, Enter, Tab, Space, Left, A, Alpha5, Keypad7...)
/// key Shift+Tab           the key with Shift held
/// pad A|B|X|Y|LB|RB|Start|Back|Up|Down|Left|Right  a pad button (a pad is plugged in first if none is)
/// pad connect|disconnect  a pad comes or goes
/// text WORDS...           resize W H            screenshot FILE
/// ad interstitial|rewarded|banner|hide-banner|click|close
/// theme light|dark
/// language English|Russian|German|Spanish|French|Spanish(LATAM)|Portuguese|Portuguese(BR)|Turkish|Thai
/// view NAME | close NAME  show or close a view by its ViewName (PrivacyDialog, LevelListScreen...), as the game asks for it
/// alert ok|yesno|wait     an alert of each kind
/// block on|off            start or end a blocking operation (the UI locker)
/// crash                   throw an exception nothing catches, as a fault would (for the crash report)
/// waitfor game|idle|ad [FRAMES]        waitfor view NAME [FRAMES]
/// </code>
/// 'waitfor' waits until the game scene runs with nothing blocking it (game), nothing blocks and no view
/// is on its way in or out (idle), the view is open (view), a full-screen ad is on screen (ad); the
/// script fails after FRAMES frames (default <see cref="DEFAULT_WAIT_FRAMES"/>) with what is missing.
/// 'ad interstitial|rewarded' waits as long for one to be loaded.
/// </summary>
internal sealed class Script
{
    private const int DEFAULT_DRAG_STEPS = 10;

    /// <summary>Frames, not seconds: a loaded machine draws fewer frames a second and so waits longer.</summary>
    public const int DEFAULT_WAIT_FRAMES = 1200;

    private const int MAX_WAIT_FRAMES = 100000;

    /// <summary>A demo script is a few pages; a longer file is not one.</summary>
    public const int MAX_BYTES = 1024 * 1024;

    private static readonly Dictionary<string, (int Min, int Max)> _arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1),
        ["frames"] = (1, 1),
        ["down"] = (2, 2),
        ["move"] = (2, 2),
        ["up"] = (2, 2),
        ["click"] = (2, 2),
        ["drag"] = (4, 5),
        ["resize"] = (2, 2),
        ["quit"] = (0, 0),
        ["crash"] = (0, 0),
    };

    private readonly List<Command> _commands;
    private bool _padConnected;

    private Script(string path, List<Command> commands)
    {
        Path = path;
        _commands = commands;
    }

    public string Path { get; }

    public int CommandCount => _commands.Count;

    private sealed record Command(int Line, string Verb, float[] Numbers, string Text, string? Name = null);

    public static (Script? Script, string? Error) Load(string path)
    {
        if (!Engine.BoundedFile.TryRead(path, MAX_BYTES, out var bytes, out var problem))
        {
            return (null, $"script '{path}' cannot be read: {problem ?? "there is no such file"}");
        }

        using var reader = new StringReader(System.Text.Encoding.UTF8.GetString(bytes));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return Parse(path, lines);
    }

    public static (Script? Script, string? Error) Parse(string path, IReadOnlyList<string> lines)
    {
        var commands = new List<Command>();
        for (var n = 0; n < lines.Count; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var space = line.IndexOf(' ');
            var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var where = $"{System.IO.Path.GetFileName(path)} line {n + 1}";
            switch (verb)
            {
                case "key":
                    var shifted = rest.StartsWith("Shift+", StringComparison.OrdinalIgnoreCase);
                    var keyName = shifted ? rest[6..] : rest;
                    if (!Enum.TryParse<Engine.KeyCode>(keyName, ignoreCase: true, out var key) || key == Engine.KeyCode.None || int.TryParse(keyName, out _)
                        || Engine.KeyNavigation.IsPad(key))
                    {
                        return (null, $"{where}: 'key' needs a key name such as Escape, Enter or A, not '{rest}'");
                    }

                    commands.Add(new Command(n + 1, verb, shifted ? new[] { (float)key, 1f } : new[] { (float)key }, rest));
                    continue;
                case "pad":
                    var button = PadButton(rest);
                    if (button == Engine.KeyCode.None && rest is not ("connect" or "disconnect"))
                    {
                        return (null, $"{where}: 'pad' takes A, B, X, Y, LB, RB, Start, Back, Up, Down, Left, Right, connect or disconnect, not '{rest}'");
                    }

                    commands.Add(new Command(n + 1, verb, new[] { (float)button }, rest));
                    continue;
                case "text":
                    commands.Add(new Command(n + 1, verb, Array.Empty<float>(), rest));
                    continue;
                case "ad" or "theme" or "language" or "view" or "close" or "alert" or "block":
                    var choices = DemoCommands.Arguments[verb];
                    if (!choices.Contains(rest))
                    {
                        return (null, $"{where}: '{verb}' takes one of {string.Join(", ", choices)}, not '{rest}'");
                    }

                    commands.Add(new Command(n + 1, verb, Array.Empty<float>(), rest));
                    continue;
                case "waitfor":
                    var (wait, waitError) = ParseWaitFor(rest);
                    if (wait == null)
                    {
                        return (null, $"{where}: {waitError}");
                    }

                    commands.Add(wait with { Line = n + 1 });
                    continue;
                case "screenshot":
                    if (rest.Length == 0)
                    {
                        return (null, $"{where}: 'screenshot' needs a file name");
                    }

                    string full;
                    try
                    {
                        full = System.IO.Path.GetFullPath(rest);
                    }
                    catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        return (null, $"{where}: '{rest}' is not a usable path");
                    }

                    commands.Add(new Command(n + 1, verb, Array.Empty<float>(), full));
                    continue;
            }

            if (!_arity.TryGetValue(verb, out var arity))
            {
                return (null, $"{where}: unknown command '{verb}'");
            }

            var parts = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < arity.Min || parts.Length > arity.Max)
            {
                return (null, $"{where}: '{verb}' takes {(arity.Min == arity.Max ? arity.Min.ToString(CultureInfo.InvariantCulture) : $"{arity.Min} or {arity.Max}")} numbers");
            }

            var numbers = new float[parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i])
                    || MathF.Abs(numbers[i]) > 100000f)
                {
                    return (null, $"{where}: '{parts[i]}' is not a number '{verb}' can use");
                }
            }

            var outOfRange = verb switch
            {
                "wait" => numbers[0] < 0f,
                "frames" => numbers[0] < 0f || !IsWhole(numbers[0]),
                "resize" => numbers.Any(side => !IsWhole(side) || side < CommandLine.MIN_WINDOW_SIDE || side > CommandLine.MAX_WINDOW_SIDE),
                "drag" => numbers.Length == 5 && (numbers[4] < 1f || !IsWhole(numbers[4])),
                _ => false,
            };
            if (outOfRange)
            {
                return (null, $"{where}: '{rest}' is out of range for '{verb}'");
            }

            commands.Add(new Command(n + 1, verb, numbers, rest));
        }

        return (new Script(path, commands), null);
    }

    /// <summary>The pad button a script names (A, LB, Start...), or none.</summary>
    public static Engine.KeyCode PadButton(string name) => name switch
    {
        "LB" => Engine.KeyCode.PadLeftBumper,
        "RB" => Engine.KeyCode.PadRightBumper,
        _ when name.Length > 0 && char.IsUpper(name[0]) && Enum.TryParse<Engine.KeyCode>("Pad" + name, out var button) && Engine.KeyNavigation.IsPad(button)
            && name is not ("LeftBumper" or "RightBumper") => button,
        _ => Engine.KeyCode.None,
    };

    private static bool IsWhole(float value) => value == MathF.Floor(value);

    /// <summary>The commands written back as script lines, one a command: parsed again, they give the same script.</summary>
    public IReadOnlyList<string> ToLines() => _commands.Select(command => command.Verb switch
    {
        "key" => "key " + (Engine.KeyCode)(int)command.Numbers[0],
        "text" or "screenshot" or "ad" or "theme" or "language" or "view" or "close" or "alert" or "block" =>
            command.Verb + " " + command.Text,
        "waitfor" => string.Join(' ', new[] { "waitfor", command.Text, command.Name, ((int)command.Numbers[0]).ToString(CultureInfo.InvariantCulture) }.OfType<string>()),
        _ => string.Join(' ', command.Numbers.Select(number => number.ToString("R", CultureInfo.InvariantCulture)).Prepend(command.Verb)),
    }).ToList();

    private static (Command? Command, string? Error) ParseWaitFor(string rest)
    {
        var usage = $"'waitfor' takes {string.Join(", ", ScriptReadiness.Kinds.Select(kind => kind == ScriptReadiness.VIEW ? "view NAME" : kind))}, then an optional number of frames, not '{rest}'";
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !ScriptReadiness.Kinds.Contains(parts[0]))
        {
            return (null, usage);
        }

        string? view = null;
        var next = 1;
        if (parts[0] == ScriptReadiness.VIEW)
        {
            if (parts.Length < 2 || !DemoCommands.Arguments["view"].Contains(parts[1]))
            {
                return (null, $"'waitfor view' takes one of {string.Join(", ", DemoCommands.Arguments["view"])}, not '{(parts.Length < 2 ? "" : parts[1])}'");
            }

            view = parts[1];
            next = 2;
        }

        var frames = DEFAULT_WAIT_FRAMES;
        if (parts.Length > next + 1 || parts.Length == next + 1 && (!int.TryParse(parts[next], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1 || frames > MAX_WAIT_FRAMES))
        {
            return (null, parts.Length > next + 1 ? usage : $"'waitfor' needs a whole number of frames from 1 to {MAX_WAIT_FRAMES}, not '{parts[next]}'");
        }

        return (new Command(0, "waitfor", new float[] { frames }, parts[0], view), null);
    }

    private string Where(Command command) => $"{System.IO.Path.GetFileName(Path)} line {command.Line}";

    /// <summary>Runs the script; every step of the enumerator is one frame.</summary>
    public IEnumerator<bool> Play(IScriptHost host)
    {
        foreach (var command in _commands)
        {
            var v = command.Numbers;
            switch (command.Verb)
            {
                case "wait":
                    var until = host.Now + v[0];
                    while (host.Now < until)
                    {
                        yield return true;
                    }

                    break;
                case "frames":
                    for (var i = 0; i < (int)v[0]; i++)
                    {
                        yield return true;
                    }

                    break;
                case "down":
                    host.PointerDown(new Vector2(v[0], v[1]));
                    break;
                case "move":
                    host.PointerMove(new Vector2(v[0], v[1]));
                    break;
                case "up":
                    // A release is queued for the next frame's input; the frame lets the tap land before a
                    // 'waitfor' looks at what it opened.
                    host.PointerUp(new Vector2(v[0], v[1]));
                    yield return true;
                    break;
                case "click":
                    host.PointerDown(new Vector2(v[0], v[1]));
                    yield return true;
                    host.PointerUp(new Vector2(v[0], v[1]));
                    yield return true;
                    break;
                case "drag":
                    var from = new Vector2(v[0], v[1]);
                    var to = new Vector2(v[2], v[3]);
                    var steps = v.Length == 5 ? (int)v[4] : DEFAULT_DRAG_STEPS;
                    host.PointerDown(from);
                    yield return true;
                    for (var i = 1; i <= steps; i++)
                    {
                        host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
                        yield return true;
                    }

                    host.PointerUp(to);
                    yield return true;
                    break;
                case "key":
                    if (v.Length > 1)
                    {
                        host.Key(Engine.KeyCode.LeftShift, true);
                    }

                    host.Key((Engine.KeyCode)(int)v[0], true);
                    yield return true;
                    host.Key((Engine.KeyCode)(int)v[0], false);
                    if (v.Length > 1)
                    {
                        host.Key(Engine.KeyCode.LeftShift, false);
                    }

                    break;
                case "pad":
                    if (command.Text is "connect" or "disconnect")
                    {
                        _padConnected = command.Text == "connect";
                        host.PadConnected(_padConnected);
                        break;
                    }

                    if (!_padConnected)
                    {
                        _padConnected = true;
                        host.PadConnected(true);
                    }

                    host.Pad((Engine.KeyCode)(int)v[0], true);
                    yield return true;
                    host.Pad((Engine.KeyCode)(int)v[0], false);
                    break;
                case "text":
                    host.Type(command.Text);
                    break;
                case "resize":
                    host.Resize((int)v[0], (int)v[1]);
                    break;
                case "screenshot":
                    // The shot is of this frame; what follows waits for the next one.
                    host.Screenshot(command.Text);
                    yield return true;
                    break;
                case "ad" or "theme" or "language" or "view" or "close" or "alert" or "block":
                    for (var frame = 0; !host.Demo(command.Verb, command.Text); frame++)
                    {
                        if (frame >= DEFAULT_WAIT_FRAMES)
                        {
                            host.Fail($"{Where(command)}: no {command.Text} ad was loaded within {DEFAULT_WAIT_FRAMES} frames");
                            yield break;
                        }

                        yield return true;
                    }

                    break;
                case "waitfor":
                    for (var frame = 0; host.NotReady(command.Text, command.Name) is { } missing; frame++)
                    {
                        if (frame >= (int)v[0])
                        {
                            host.Fail($"{Where(command)}: 'waitfor {command.Text}{(command.Name == null ? "" : " " + command.Name)}' gave up after {(int)v[0]} frames: {missing}");
                            yield break;
                        }

                        yield return true;
                    }

                    break;
                case "quit":
                    host.Quit();
                    yield break;
                case "crash":
                    throw new InvalidOperationException($"{Where(command)}: the script asked for a crash");
            }
        }
    }
}
