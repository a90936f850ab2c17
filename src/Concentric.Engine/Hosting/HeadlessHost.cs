namespace Concentric.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed-step clock, a seeded random source, a temporary data
/// folder and an in-memory log. Tests boot the real application on it and step frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly FileLogSink _fileLog;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        _ownsDataFolder = Options.DataFolder == null;
        DataFolder = Options.DataFolder ?? DataFile.CreateScratchFolder("concentric-test-");
        DataFile.CreatePrivateFolder(DataFolder);
        Clock = new ManualClock(Options.StartUtc);
        Runtime = new EngineRuntime(new EngineOptions { DataFolder = DataFolder, Seed = Options.Seed, Clock = Clock, ContentRoot = Options.ContentRoot });
        Runtime.Platform.Reachability = Reachability;
        Runtime.Platform.SystemLanguage = SystemLanguage;
        LogCapture = new MemoryLogSink();
        Runtime.Log.AddSink(LogCapture);
        _fileLog = new FileLogSink(Path.Combine(DataFolder, "concentric.log"), DataFolder);
        Runtime.Log.AddSink(_fileLog);
        Renderer = new RecordingRenderer();
        Runtime.GetSystem<SceneRenderer>()!.Renderer = Renderer;
        if (Options.EchoLog)
        {
            Runtime.Log.AddSink(new ConsoleLogSink());
        }
    }

    public HeadlessOptions Options { get; }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; }

    /// <summary>The network the game sees: up, with pings answered on the next frame, unless a test says otherwise.</summary>
    public ScriptedReachability Reachability { get; } = new();

    /// <summary>The device language the game sees: English, whatever the machine running the tests says, unless a test sets another.</summary>
    public FixedSystemLanguage SystemLanguage { get; } = new("English");

    public MemoryLogSink LogCapture { get; }

    /// <summary>What the last frame drew.</summary>
    public RecordingRenderer Renderer { get; }

    /// <summary>The router that tests drive, as the desktop host does.</summary>
    public InputRouter Input => Runtime.GetSystem<InputRouter>()!;

    public string DataFolder { get; }

    /// <summary>Runs the application's start-up code, then builds the opened scene if nothing replaced it.</summary>
    public HeadlessHost Boot(Action<EngineRuntime> boot)
    {
        boot(Runtime);
        Runtime.Scenes.BuildActiveIfPending();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Options.FrameSeconds));
            Runtime.Step(Options.FrameSeconds);

            // A player finds the frame's save on disk a moment later; a test finds it at once.
            if (Options.WaitForSaves)
            {
                Runtime.Platform.WaitForPreferenceSave();
            }
        }
    }

    /// <summary>Steps frames until at least this much real time has passed.</summary>
    public void AdvanceTime(double seconds)
    {
        var end = Runtime.Time.RealTimeExact + seconds - 1e-9;
        while (Runtime.Time.RealTimeExact < end)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600, string? because = null)
    {
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= maxFrames)
            {
                throw new StepFailedException($"Condition '{because ?? "?"}' did not hold within {maxFrames} frames.{LastErrors()}");
            }

            Step();
        }
    }

    public StepRunner Steps() => new(this);

    /// <summary>The errors logged so far, to make a failed wait explain itself.</summary>
    public string LastErrors()
    {
        var errors = LogCapture.Entries.Where(entry => entry.Level == LogLevel.Error).TakeLast(5).ToList();
        return errors.Count == 0 ? "" : Environment.NewLine + "Errors in the log:" + Environment.NewLine + string.Join(Environment.NewLine, errors);
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        (Runtime.Platform.Preferences as IDisposable)?.Dispose();
        _fileLog.Dispose();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
