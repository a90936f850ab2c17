using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// The desktop window: boots the game (or the gallery) on a real clock, feeds raylib's input to the
/// router, steps and draws frames at the target rate, and handles the window's own keys, focus,
/// fullscreen, screenshots and placement.
/// </summary>
internal sealed class WindowHost : IScriptHost
{
    public const string TITLE = "Concentric";
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_FPS = 60;
    public const string SCREENSHOT_FOLDER = "screenshots";
    public const string LOG_FILE = "concentric.log";
    public const string FIRST_FRAME_MESSAGE = "First frame drawn";
    public const string SCENE_FIRST_FRAME_MESSAGE = "First frame of the scene '{0}' drawn";

    private const int PAUSED_FPS = 10;

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _captures = new();
    private readonly RaylibInput _input = new();
    private readonly RaylibGamepad _gamepad = new();
    private string? _scratch;
    private EngineRuntime _runtime = null!;
    private InputRouter _router = null!;
    private Letterbox _letterbox;
    private float _unitsPerDip = 1f;
    private string? _placementNote;
    private WindowPlacement? _windowed;
    private RaylibAudioBackend? _audio;
    private volatile bool _quit;
    private PosixSignal? _signal;
    private bool _scriptFailed;

    private WindowHost(DesktopOptions options, string dataFolder)
    {
        _options = options;
        _dataFolder = dataFolder;
    }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Runs the program until the window closes; returns the exit code.</summary>
    public static int Run(DesktopOptions options, Script? script, FrameStats? stats = null)
    {
        // Kept open until the window is up, so that the display server does not reset in between.
        using var display = DisplayProbe.Open(out var displayProblem);
        if (displayProblem != null)
        {
            Console.Error.WriteLine(displayProblem);
            return 1;
        }

        var dataFolder = options.DataDir ?? DataFolders.DefaultDataFolder();
        try
        {
            DataFile.CreatePrivateFolder(dataFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Concentric cannot use the data folder '{dataFolder}': {exception.Message}");
            return 1;
        }

        using var folderLock = DataFolderLock.TryAcquire(dataFolder, DataFolderLock.DEFAULT_WAIT, out var lockProblem);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Concentric cannot start: {lockProblem}.");
            return 1;
        }

        return new WindowHost(options, dataFolder).Run(script, stats, display);
    }

    /// <summary>
    /// Opening the window is most of the start-up, so it comes first: the engine, the log, the game's
    /// boot and its first scene are built on a worker meanwhile, and the sound device and the fonts get
    /// ready on theirs. What needs the window's GL context (the shader, the graphics names, and the font
    /// atlas once text is first drawn) is made on this thread after the window is up. Nothing logs on this
    /// thread until the worker is done.
    /// </summary>
    private int Run(Script? script, FrameStats? stats, DisplayProbe? display)
    {
        var unreadCrash = CrashReport.TakeUnread(_dataFolder);
        if (unreadCrash != null)
        {
            Console.Error.WriteLine(CrashMessage(unreadCrash));
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        var signals = ListenForSignals();
        var audioOpening = Task.Run(RaylibAudioBackend.Open);
        var created = new TaskCompletionSource<EngineRuntime>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preparing = Task.Run(() => Prepare(created, audioOpening));
        var fontLoading = FontSet.StartLoading(() => LocaleFile.Codepoints(created.Task.Result.Resources));

        // The connection check reads the network state at the end of the first frame; the first read loads
        // the code behind it, which is done here while the window opens.
        _ = Task.Run(WarmNetworkState);

        // The first read of each settings file builds the JSON reader for its type, a large share of the
        // boot: the readers are built here, while the worker is still making the engine.
        if (!_options.Gallery)
        {
            _ = Task.Run(WarmSettingsReaders);
        }
        string? placementWarning = null;
        var placement = _options.WindowWidth == null ? WindowPlacement.Load(_dataFolder, out placementWarning) : null;
        var opened = OpenWindow(placement, out var windowProblem);
        windowProblem ??= opened ? WindowIcon.Set() : null;
        display?.Dispose();

        FileLogSink? fileLog = null;
        RaylibAudioBackend? audio = null;
        ISystemNotifier? notifier = null;
        FontSet? fonts = null;
        RaylibRenderer? renderer = null;
        try
        {
            // The GL side is made while the worker may still be booting the game.
            WindowSystemInformation? information = null;
            if (opened)
            {
                information = new WindowSystemInformation();
                fonts = new FontSet(fontLoading);
                renderer = new RaylibRenderer(fonts);

                // Rather than wait idle for the worker, get the shader compiled that the first frame draws with.
                if (!preparing.IsCompleted)
                {
                    renderer.WarmUp();
                }
            }

            try
            {
                (fileLog, notifier) = preparing.GetAwaiter().GetResult();
            }
            finally
            {
                // Whatever became of the boot, the engine is the one to shut down and the device the one to close.
                if (created.Task.IsCompletedSuccessfully)
                {
                    _runtime = created.Task.Result;
                }

                audio = audioOpening.Result;
            }

            if (windowProblem != null)
            {
                Log.Warning(windowProblem);
            }

            if (placementWarning != null)
            {
                Log.Warning(placementWarning);
            }

            if (_placementNote != null)
            {
                Log.Info(_placementNote);
            }

            if (_scratch != null)
            {
                Log.Info($"Scratch folder '{_scratch}'");
            }

            if (unreadCrash != null)
            {
                Log.Warning(CrashMessage(unreadCrash));
            }

            if (!opened || renderer == null || fonts == null || information == null)
            {
                Console.Error.WriteLine("Concentric could not open a window on this display.");
                return 1;
            }

            _runtime.Platform.SystemInformation = information;
            _runtime.GetSystem<SceneRenderer>()!.Renderer = renderer;
            Log.Info($"Concentric {Program.Version}: data in '{_dataFolder}', font '{fonts.MainPath ?? "built-in"}'");
            Loop(script, stats, renderer);
            if (_signal is { } signal)
            {
                Log.Info($"Quitting: the system asked the game to end ({signal}), as on closing its window");
            }

            return _scriptFailed ? Program.EXIT_FAILED : Program.EXIT_OK;
        }
        finally
        {
            foreach (var registration in signals)
            {
                registration.Dispose();
            }

            _runtime?.Shutdown();
            if (opened)
            {
                SavePlacement();
            }

            renderer?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            (notifier as IDisposable)?.Dispose();
            fileLog?.Dispose();
            if (opened)
            {
                Raylib.CloseWindow();
            }

            if (_scratch != null)
            {
                TryDelete(_scratch);
            }

            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        }
    }

    private static string CrashMessage(string report) => $"Concentric stopped on an error when it last ran; the crash report is '{report}'.";

    /// <summary>
    /// A request to end (SIGTERM, SIGINT, SIGHUP) ends the loop, and the game saves and cleans up as on
    /// closing its window. A second one, should the first not get through, ends the process at once.
    /// </summary>
    private List<PosixSignalRegistration> ListenForSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal.
            }
        }

        return registrations;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != null)
        {
            return;
        }

        _signal = context.Signal;
        context.Cancel = true;
        _quit = true;
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is not Exception exception)
        {
            return;
        }

        var report = CrashReport.Write(_dataFolder, exception, Path.Combine(_dataFolder, LOG_FILE), DateTime.UtcNow);
        var message = report == null
            ? "Concentric stopped on an error; no crash report could be written."
            : $"Concentric stopped on an error; the crash report is '{report}'.";
        Console.Error.WriteLine(message);
        Log.Error(message);
        if (_scratch != null)
        {
            TryDelete(_scratch);
        }
    }

    /// <summary>What the worker builds while the window opens: the engine and the game up to its first scene.</summary>
    private (FileLogSink FileLog, ISystemNotifier Notifier) Prepare(TaskCompletionSource<EngineRuntime> created, Task<RaylibAudioBackend?> audioOpening)
    {
        EngineRuntime runtime;
        try
        {
            runtime = new EngineRuntime(new EngineOptions
            {
                DataFolder = _dataFolder,
                Seed = _options.Seed ?? (ulong)DateTime.UtcNow.Ticks,
            });
            created.SetResult(runtime);
        }
        catch (Exception exception)
        {
            created.SetException(exception);
            throw;
        }

        // The game decodes its sounds as it starts, after its first frame: they are decoded on workers from here.
        if (!_options.Gallery)
        {
            AudioClipFile.Preload(Path.Combine(runtime.Resources.ContentRoot, "sounds"));
        }

        // The console first: what stands in the log file's place is reported there.
        runtime.Log.AddSink(new ConsoleLogSink());
        var fileLog = new FileLogSink(Path.Combine(_dataFolder, LOG_FILE), _dataFolder);
        runtime.Log.AddSink(fileLog);
        _router = runtime.GetSystem<InputRouter>()!;
        runtime.Platform.AddressLauncher = new SystemAddressLauncher();
        runtime.Platform.Clipboard = new RaylibClipboard();
        var notifier = DBusNotifier.Create(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        runtime.Platform.Notifier = notifier;

        // The game's services pick their sound backend as they start.
        if (audioOpening.Result is { } audio)
        {
            runtime.Platform.Audio = audio;
            _audio = audio;
        }
        else
        {
            Log.Warning("No sound device could be opened; the game runs silent");
        }

        if (_options.Gallery)
        {
            GalleryScene.Boot(runtime);
        }
        else
        {
            GameStartup.Boot(runtime);
        }

        runtime.Scenes.BuildActiveIfPending();

        // One pass of the draw code over the first scene, into a recorder, so that the first real frame
        // does not wait for it to be compiled.
        runtime.GetSystem<SceneRenderer>()!.Draw(runtime, new RecordingRenderer());

        // The player's options are read and written back as the root starts, in the frame before the logo:
        // their reader is built now, once the boot no longer needs this thread's core.
        if (!_options.Gallery)
        {
            _ = Task.Run(() => GameOptions.TryParse(new GameOptions().ToJson(), out _, out _));
        }

        return (fileLog, notifier);
    }

    private static void WarmNetworkState()
    {
        try
        {
            _ = NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            // The connection check handles this itself.
        }
    }

    private static void WarmSettingsReaders()
    {
        foreach (var kind in SettingsAssetLoader.Kinds.Append(typeof(IntegrationSettings)))
        {
            try
            {
                _ = JsonSerializer.Deserialize("{}", kind, SettingsAssetLoader.JsonOptions);
            }
            catch (Exception exception) when (exception is JsonException or NotSupportedException)
            {
                // The real read reports what is wrong with the type.
            }
        }
    }

    private bool OpenWindow(WindowPlacement? placement, out string? problem)
    {
        problem = null;
        var width = _options.WindowWidth ?? placement?.Width ?? DEFAULT_WIDTH;
        var height = _options.WindowHeight ?? placement?.Height ?? DEFAULT_HEIGHT;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Sizes are device-independent pixels. macOS keeps windows in such points and gives a high-density
        // window a framebuffer of real pixels by itself. Elsewhere raylib's own scaling draws into only part
        // of the framebuffer once the window is resized, so the window opens hidden, at the size asked, and
        // is sized in real pixels for its monitor's content scale before it is shown.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        Raylib.SetConfigFlags(flags);

        // raylib saves its own F12 screenshots into the folder current at start-up: keep them out of the user's way.
        var workingDirectory = Environment.CurrentDirectory;
        try
        {
            // A fresh private folder: a predictable name in the shared temporary folder could be someone else's.
            _scratch = DataFile.CreateScratchFolder("concentric-");
            Environment.CurrentDirectory = _scratch;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"No scratch folder for raylib: {exception.Message}";
        }

        Raylib.InitWindow(width, height, TITLE);
        Environment.CurrentDirectory = workingDirectory;

        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Place(placement, width, height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        if (_options.Fullscreen || placement is { Fullscreen: true })
        {
            ToggleFullscreen();
        }

        return true;
    }

    /// <summary>Sizes the hidden window for its monitor and puts it where it was, or in the monitor's middle.</summary>
    private void Place(WindowPlacement? placement, int dipWidth, int dipHeight)
    {
        _unitsPerDip = OperatingSystem.IsMacOS() ? 1f : WindowFit.SaneScale(Raylib.GetWindowScaleDPI().X);
        var position = placement == null ? null : new WindowPlacement(
            WindowFit.ToUnits(placement.X, _unitsPerDip), WindowFit.ToUnits(placement.Y, _unitsPerDip),
            WindowFit.ToUnits(dipWidth, _unitsPerDip), WindowFit.ToUnits(dipHeight, _unitsPerDip), false);
        var monitor = position == null ? -1 : MonitorOf(position);
        if (monitor < 0)
        {
            monitor = Raylib.GetCurrentMonitor();
        }

        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var origin = Raylib.GetMonitorPosition(monitor);

        // A size asked on the command line is taken as asked; the default and a stored one must fit.
        var (width, height) = _options.WindowWidth != null
            ? (WindowFit.ToUnits(dipWidth, _unitsPerDip), WindowFit.ToUnits(dipHeight, _unitsPerDip))
            : WindowFit.Fit(dipWidth, dipHeight, _unitsPerDip, monitorWidth, monitorHeight);
        var smallest = WindowFit.ToUnits(CommandLine.MIN_WINDOW_SIDE, _unitsPerDip);
        Raylib.SetWindowMinSize(smallest, smallest);
        Raylib.SetWindowSize(width, height);
        var (x, y) = position != null && MonitorOf(position with { Width = width }) >= 0
            ? WindowFit.KeepOn(position.X, position.Y, width, height, _unitsPerDip, (int)origin.X, (int)origin.Y, monitorWidth, monitorHeight)
            : WindowFit.Centre(width, height, (int)origin.X, (int)origin.Y, monitorWidth, monitorHeight);
        Raylib.SetWindowPosition(x, y);
        _placementNote = string.Format(CultureInfo.InvariantCulture, "Window {0} x {1} at content scale {2}", width, height, _unitsPerDip);
    }

    private void Loop(Script? script, FrameStats? stats, RaylibRenderer renderer)
    {
        var sceneRenderer = _runtime.GetSystem<SceneRenderer>()!;
        var steps = script?.Play(this);
        var last = Now;
        var appliedFps = 0;
        var focusedOnce = false;
        var paused = false;
        long frames = 0;
        Scene? drawnScene = null;
        var marks = _options.Gallery ? null : new StartupMarks();
        while (!_quit && !Raylib.WindowShouldClose())
        {
            var altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            HandleHostKeys(altHeld);

            var focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            var shouldPause = Raylib.IsWindowMinimized() || focusedOnce && !focused;
            if (shouldPause != paused)
            {
                paused = shouldPause;
                if (paused)
                {
                    _input.Release(_router);
                }

                Log.Info(paused ? "Application paused" : "Application resumed");
                _runtime.SetApplicationPaused(paused);
            }

            var frozen = paused && !_runtime.RunInBackground;
            var fps = frozen ? PAUSED_FPS : _options.Fps ?? (_runtime.TargetFrameRate > 0 ? _runtime.TargetFrameRate : DEFAULT_FPS);
            // The first frame goes out as soon as it is drawn: the budget paces the frames after it.
            if (frames > 0 && fps != appliedFps)
            {
                appliedFps = fps;
                Raylib.SetTargetFPS(fps);
            }

            _letterbox = new Letterbox(_runtime.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            renderer.Letterbox = _letterbox;
            if (!frozen)
            {
                _input.Poll(_router, _letterbox, altHeld);
                _gamepad.Poll(_router);
                if (steps != null && !steps.MoveNext())
                {
                    steps = null;
                }
            }

            // A script may have resized the window.
            _letterbox = new Letterbox(_runtime.CanvasSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            renderer.Letterbox = _letterbox;

            Raylib.BeginDrawing();
            var now = Now;
            if (frozen)
            {
                sceneRenderer.Draw(_runtime, renderer);
            }
            else
            {
                stats?.BeforeFrame(_runtime);
                stats?.Begin();
                _runtime.Step(now - last);
                stats?.End(renderer.VerticesInFrame, renderer.BlendedLayersInFrame, renderer.DrawnLayersInFrame);
            }

            last = now;
            _audio?.Update();
            SaveCaptures();

            // The frame budget waits after the frame is shown. A frame that leaves a scene load for the next
            // frame, or shows a new scene for the first time, is not held back: the new scene is built at once
            // and its first frame is reported when it is on screen.
            var sceneChanged = _runtime.Scenes.ActiveScene != drawnScene;
            if ((sceneChanged || _runtime.Scenes.IsLoadPending) && appliedFps != 0)
            {
                appliedFps = 0;
                Raylib.SetTargetFPS(0);
            }

            Raylib.EndDrawing();
            stats?.Shown();
            if (++frames == 1)
            {
                Log.Info(FIRST_FRAME_MESSAGE);
            }

            if (marks is { Done: false })
            {
                marks.AfterFrame(frames, renderer.GlyphsInFrame > 0);
            }

            if (sceneChanged)
            {
                drawnScene = _runtime.Scenes.ActiveScene;
                Log.Info(string.Format(CultureInfo.InvariantCulture, SCENE_FIRST_FRAME_MESSAGE, drawnScene.Name));
            }

            if (_options.Frames is { } limit && frames >= limit || _runtime.QuitRequested || stats is { Done: true })
            {
                break;
            }
        }

        if (_options.ScreenshotFile != null)
        {
            // The last frame is already on screen; draw the same state once more to keep it.
            Raylib.BeginDrawing();
            sceneRenderer.Draw(_runtime, renderer);
            _captures.Add(_options.ScreenshotFile);
            SaveCaptures();
            Raylib.EndDrawing();
        }
    }

    private void HandleHostKeys(bool altHeld)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altHeld && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
        {
            ToggleFullscreen();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            _captures.Add(Path.Combine(_dataFolder, SCREENSHOT_FOLDER, $"concentric-{stamp}.png"));
        }
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowed = CurrentPlacement(fullscreen: false);
        }

        Raylib.ToggleBorderlessWindowed();
    }

    private WindowPlacement CurrentPlacement(bool fullscreen)
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement(
            WindowFit.ToDip((int)position.X, _unitsPerDip), WindowFit.ToDip((int)position.Y, _unitsPerDip),
            WindowFit.ToDip(Raylib.GetScreenWidth(), _unitsPerDip), WindowFit.ToDip(Raylib.GetScreenHeight(), _unitsPerDip), fullscreen);
    }

    private void SavePlacement()
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var placement = fullscreen && _windowed != null ? _windowed with { Fullscreen = true } : CurrentPlacement(fullscreen);
        if (placement.Width >= CommandLine.MIN_WINDOW_SIDE && placement.Height >= CommandLine.MIN_WINDOW_SIDE)
        {
            placement.Save(_dataFolder);
        }
    }

    /// <summary>The monitor on which a placement in window units has its title bar, or -1.</summary>
    private static int MonitorOf(WindowPlacement placement)
    {
        // The title bar must be reachable on some monitor, or the window would open out of sight.
        for (var monitor = 0; monitor < Raylib.GetMonitorCount(); monitor++)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            var width = Raylib.GetMonitorWidth(monitor);
            var height = Raylib.GetMonitorHeight(monitor);
            if (placement.X + placement.Width > origin.X + 50 && placement.X < origin.X + width - 50
                && placement.Y >= origin.Y && placement.Y < origin.Y + height - 50)
            {
                return monitor;
            }
        }

        return -1;
    }

    private void SaveCaptures()
    {
        foreach (var path in _captures)
        {
            try
            {
                var problem = DataFile.Prepare(_dataFolder, path);
                if (problem != null)
                {
                    Log.Warning($"Screenshot could not be saved to '{path}': {problem}");
                    continue;
                }

                var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
                if (DataFile.IsWithin(Path.GetFullPath(_dataFolder), folder))
                {
                    DataFile.CreateFolder(_dataFolder, folder);
                }
                else
                {
                    Directory.CreateDirectory(folder);
                }

                var image = FramebufferImage();
                var saved = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (saved && !OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, DataFile.PRIVATE_FILE);
                }

                if (saved)
                {
                    Log.Info($"Screenshot saved to '{path}'");
                }
                else
                {
                    Log.Warning($"Screenshot could not be saved to '{path}'");
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Screenshot could not be saved to '{path}': {exception.Message}");
            }
        }

        _captures.Clear();
    }

    /// <summary>
    /// The whole framebuffer, in its own pixels. raylib's screen capture takes the window's size times the
    /// content scale, which is larger than the framebuffer of a window sized in pixels.
    /// </summary>
    private static unsafe Raylib_cs.Image FramebufferImage()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        return new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms nothing.
        }
    }

    // ---- what a script does ----

    public void PointerDown(Vector2 canvasPoint) => _router.PointerDown(0, ThroughWindow(canvasPoint));

    public void PointerMove(Vector2 canvasPoint) => _router.PointerMove(0, ThroughWindow(canvasPoint));

    public void PointerUp(Vector2 canvasPoint) => _router.PointerUp(0, ThroughWindow(canvasPoint));

    public void Key(KeyCode key, bool down)
    {
        if (down)
        {
            _router.KeyDown(key);
        }
        else
        {
            _router.KeyUp(key);
        }
    }

    public void Pad(KeyCode button, bool down)
    {
        if (down)
        {
            _router.PadDown(button);
        }
        else
        {
            _router.PadUp(button);
        }
    }

    public void PadConnected(bool connected) => _router.PadConnected(connected);

    public void Type(string text) => _router.Type(text);

    public void Resize(int width, int height) => Raylib.SetWindowSize(WindowFit.ToUnits(width, _unitsPerDip), WindowFit.ToUnits(height, _unitsPerDip));

    public void Screenshot(string path) => _captures.Add(path);

    public void Quit() => _quit = true;

    public string? NotReady(string kind, string? view) => ScriptReadiness.Missing(kind, view);

    public bool Demo(string verb, string argument) => DemoCommands.Run(verb, argument);

    public void Fail(string message)
    {
        Log.Error($"Script: {message}");
        _scriptFailed = true;
        _quit = true;
    }

    // Scripted points take the mouse's road: onto the window, then back through the letterbox.
    private Vector2 ThroughWindow(Vector2 canvasPoint) => _letterbox.ToCanvas(_letterbox.ToWindow(canvasPoint));
}
