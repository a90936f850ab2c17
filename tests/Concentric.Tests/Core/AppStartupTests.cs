/*
 * Covers start-up from the first frame to the hand-over to the loader, and the ways in which it
 * can stop short. GameHost.Start returns a host that is still starting, for tests that watch or
 * disturb the process, while StartRunning returns one that is already up. The checks read the
 * application root through App: its subsystems, their services and the objects they fill by
 * injection. One test leaves the root out and drives a single recording subsystem by hand, call by
 * call, in the order its life cycle needs.
 */
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.Core;

public class AppStartupTests
{
    [Fact]
    public void Start_up_walks_every_subsystem_through_its_statuses_to_running_and_hands_over_to_the_loader()
    {
        using var host = GameHost.Start(GameHost.WithConsent);
        var seen = new List<SubsystemStatus[]>();
        // The condition also serves as the recorder: each time it is evaluated it stores one
        // snapshot of the five statuses, then says whether start-up is done.
        host.RunUntil(() =>
        {
            seen.Add(App.Instance.Subsystems.Select(s => s.GetStatus()).ToArray());
            return GameHost.IsRunning();
        }, 30, "Running");

        // Statuses are compared by their enum order, so a subsystem may stay where it is or move
        // forward from one snapshot to the next. The first snapshot has no predecessor, hence the
        // start at 1.
        for (var frame = 1; frame < seen.Count; frame++)
        {
            for (var s = 0; s < 5; s++)
            {
                Assert.True(seen[frame][s] >= seen[frame - 1][s], $"subsystem {s} went back at frame {frame}");
            }
        }

        // The end points are checked on the first subsystem alone. The loop above covers the
        // direction for the others.
        var distinct = seen.Select(frame => frame[0]).Distinct().ToArray();
        Assert.Equal(SubsystemStatus.Offline, distinct[0]);
        Assert.Equal(SubsystemStatus.Running, distinct[^1]);
        Assert.All(App.GetAllServices(), service => Assert.Equal(ServiceStatus.Running, service.GetStatus()));

        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME, 60, "game scene");
        Assert.Equal(GameLoader.GAME_CONTAINER_NAME, App.Instance.GameRoot!.Name);
        Assert.Same(App.Instance.GameRoot, SceneObject.Find(GameLoader.GAME_CONTAINER_NAME));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);

        // The root's object survived the scene change, hidden from the tools; the game pauses in the background.
        Assert.True(App.Instance.SceneObject is { IsDestroyed: false, HiddenFromTools: true });
        Assert.Equal((false, false, 30), (host.Runtime.RunInBackground, host.Runtime.ProfilerEnabled, host.Runtime.TargetFrameRate));
    }

    [Fact]
    public void The_thirteen_services_run_in_their_fixed_order()
    {
        using var host = GameHost.StartRunning();
        // The sequence is compared by position, so a service registered earlier or later than
        // before fails here even if none is missing.
        Assert.Equal(
            new[]
            {
                typeof(SoundService), typeof(MusicService), typeof(GameOptionsService), typeof(PlayerDataService),
                typeof(VFXService), typeof(TutorialService), typeof(LocalNotificationService), typeof(PreferenceService),
                typeof(VibrationService), typeof(DelayedCallService), typeof(LevelLoaderService), typeof(DialogsService),
                typeof(LocaleService),
            },
            App.GetAllServices().Select(s => s.GetType()));
        Assert.Equal(
            new[] { typeof(AudioSubsystem), typeof(GameSubsystem), typeof(NativeSubsystem), typeof(UtilsSubsystem), typeof(DisplaySubsystem) },
            App.Instance.Subsystems.Select(s => s.GetType()));
        // The services are components on the root's own object, so they live as long as it does
        // and survive scene changes with it.
        Assert.All(App.GetAllServices(), s => Assert.Same(App.Instance.SceneObject, ((Component)s).SceneObject));
    }

    [Fact]
    public void Every_injected_member_of_the_framework_and_of_a_later_component_is_filled()
    {
        using var host = GameHost.StartRunning();
        foreach (var target in App.Instance.Subsystems.Cast<object>().Concat(App.GetAllServices()))
        {
            foreach (var field in App.Injector.GetInjectableFields(target))
            {
                Assert.True(field.GetValue(target) != null, $"{target.GetType().Name}.{field.Name}");
            }
        }

        // Added after start-up and checked without a step in between: injection has to be finished
        // by the time AddComponent returns. If it is not, the captured errors become the failure
        // message.
        var everything = new SceneObject("everything").AddComponent<NeedsEverything>();
        Assert.True(everything.IsStartedUp, host.LastErrors());
        var fields = App.Injector.GetInjectableFields(everything);
        // The 26 are 5 subsystems, 13 services and 8 settings objects. A new field in
        // NeedsEverything means raising this number.
        Assert.Equal(26, fields.Count);
        Assert.All(fields, field => Assert.NotNull(field.GetValue(everything)));
    }

    [Fact]
    public void A_pause_during_start_up_sets_every_flag_and_start_up_still_completes()
    {
        using var host = GameHost.Start();
        // True when the subsystems and the services alike carry the given flag, so one that was
        // missed by the pause or the resume makes it false.
        bool AllPaused(bool paused) =>
            App.Instance.Subsystems.All(s => s.IsPaused == paused) && App.GetAllServices().All(s => s.IsPaused == paused);

        host.Steps()
            // After one frame the start-up task waits for the subsystems' first status.
            .Frames(1)
            .Assert("still starting", () => !GameHost.IsRunning())
            .Do("pause", () => host.Runtime.SetApplicationPaused(true))
            .Assert("every flag set", () => AllPaused(true))
            .WaitUntil("running while paused", GameHost.IsRunning, 30)
            .Do("resume", () => host.Runtime.SetApplicationPaused(false))
            .Assert("every flag cleared", () => AllPaused(false))
            .Run();
    }

    [Fact]
    public void A_subsystem_follows_its_services_through_ready_and_running()
    {
        // A bare host without the application root, so nothing but the calls below moves the
        // subsystem on.
        using var host = new Concentric.Engine.Hosting.HeadlessHost();
        var subsystem = new SceneObject("root").AddComponent<RecordingSubsystem>();
        host.Step();
        subsystem.Initialize(new NotificationDispatcher());
        subsystem.StartSubsystem();
        subsystem.Run();
        host.Step();
        subsystem.Control();
        // The history holds the changes made through SetStatus, so the status before the first
        // change does not appear in it.
        Assert.Equal(
            new[] { SubsystemStatus.NotReady, SubsystemStatus.Ready, SubsystemStatus.Started, SubsystemStatus.Running, SubsystemStatus.Controlling },
            subsystem.History);
        Assert.Equal(ServiceStatus.Running, subsystem.GetAllServices().Single().GetStatus());
    }

    /// <summary>
    /// Each row pairs a label, which also names the wait in the test, with an action that spoils
    /// one part of a fresh set-up.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHostSetup>> MissingLoaders => new()
    {
        { "no loader named", setup => setup.GameSettingsJson = "{}" },
        { "a loader without its component", setup => setup.GameSettingsJson = "{ \"loader\": \"bare\" }" },
        { "no Settings object at all", setup => setup.RemoveSettingsObject = true },
    };

    [Theory]
    [MemberData(nameof(MissingLoaders))]
    public void Without_a_loader_start_up_logs_the_error_and_stops_there(string name, Action<HeadlessHostSetup> configure)
    {
        var setup = new HeadlessHostSetup();
        configure(setup);
        using var host = GameHost.Start(h =>
        {
            // Null leaves the authored settings text in place, as in the row that removes the
            // Settings object instead.
            if (setup.GameSettingsJson != null)
            {
                h.Runtime.Resources.SetText("settings/GameSettings", setup.GameSettingsJson);
            }

            // Registered for each row, though only the text that names "bare" refers to it. It
            // yields an object without a loader component.
            h.Runtime.Templates.Register("bare", () => new SceneObject("bare"));
        });
        if (setup.RemoveSettingsObject)
        {
            // Done after Start has returned, because the object must exist before it can be found,
            // and before the first frames are run.
            host.Runtime.DestroyImmediate(SceneObject.Find(App.SETTINGS_OBJECT_NAME)!);
        }

        // Running is reached even without a loader. The three further frames give a late hand-over
        // or a second error the chance to show itself.
        host.RunUntil(GameHost.IsRunning, 30, name);
        host.Step(3);
        // Single fails on a second error as well as on none, so the message must be logged exactly
        // once.
        Assert.Equal(App.LOADER_MISSING_MESSAGE, host.LogCapture.Entries.Single(e => e.Level == LogLevel.Error).Message);
        Assert.Null(App.Instance.GameRoot);
        Assert.Equal(Scenes.PRELOADER, host.Runtime.Scenes.ActiveScene.BuildIndex);
        if (setup.RemoveSettingsObject)
        {
            // With the object gone, the settings sit on the root's own object and report version
            // 0.0.0. In the other rows the authored version 0.1.0 is read.
            Assert.Same(App.Instance.SceneObject, App.GetSettings().SceneObject);
            Assert.Equal("0.0.0", App.GetSettings().AppSettings.appVersion);
        }
        else
        {
            Assert.Equal("0.1.0", App.GetSettings().AppSettings.appVersion);
        }
    }

    [Fact]
    public void Opening_another_scene_first_still_starts_from_scene_zero()
    {
        var builtGameScene = false;
        // The empty settings name no loader, so the loader cannot be the one to open the game
        // scene and blur the result.
        using var host = GameHost.Start(
            h => h.Runtime.Resources.SetText("settings/GameSettings", "{}"),
            initialScene: Scenes.GAME);
        // The flag stays set once a game scene has loaded, and it covers loads from this point on.
        // The state Start leaves behind is checked separately in the next lines.
        host.Runtime.Scenes.SceneLoaded += scene => builtGameScene |= scene.BuildIndex == Scenes.GAME;
        Assert.Equal(Scenes.PRELOADER, host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.Find(App.SETTINGS_OBJECT_NAME));
        host.RunUntil(GameHost.IsRunning, 30, "Running");
        Assert.False(builtGameScene);
    }

    /// <summary>
    /// Public because the public theory data and the test's signature mention it, and C# does not
    /// allow a less accessible type there.
    /// </summary>
    public sealed class HeadlessHostSetup
    {
        public string? GameSettingsJson { get; set; }

        public bool RemoveSettingsObject { get; set; }
    }

    private sealed class RecordingSubsystem : Subsystem
    {
        public List<SubsystemStatus> History { get; } = new();

        /// <summary>
        /// One service is enough for the subsystem to have something to follow through its
        /// statuses.
        /// </summary>
        protected override void Awake() => AddService<DelayedCallService>();

        protected override void SetStatus(SubsystemStatus status)
        {
            // Noted before the base class acts on it, so a further change made from within that
            // call would still be listed in the right order.
            History.Add(status);
            base.SetStatus(status);
        }
    }

    /// <summary>
    /// Asks for each subsystem, service and settings object once. The null! initialisers only quiet
    /// the compiler: a field that injection passes over stays null and is caught by the test.
    /// </summary>
    private sealed class NeedsEverything : DIBehaviour
    {
        [Inject] public AudioSubsystem audio = null!;
        [Inject] public GameSubsystem game = null!;
        [Inject] public NativeSubsystem native = null!;
        [Inject] public UtilsSubsystem utils = null!;
        [Inject] public DisplaySubsystem display = null!;
        [Inject] public ISoundService sound = null!;
        [Inject] public IMusicService music = null!;
        [Inject] public IGameOptionsService options = null!;
        [Inject] public IPlayerDataService playerData = null!;
        [Inject] public IVFXService vfx = null!;
        [Inject] public ITutorialService tutorial = null!;
        [Inject] public ILocalNotificationService notifications = null!;
        [Inject] public IPreferenceService preferences = null!;
        [Inject] public IVibrationService vibration = null!;
        [Inject] public IDelayedCallService delayedCalls = null!;
        [Inject] public ILevelLoaderService levelLoader = null!;
        [Inject] public IDialogsService dialogs = null!;
        [Inject] public ILocaleService locale = null!;
        [Inject] public ApplicationSettings applicationSettings = null!;
        [Inject] public GameSettings gameSettings = null!;
        [Inject] public UiSystemSettings uiSystemSettings = null!;
        [Inject] public TutorialSettings tutorialSettings = null!;
        [Inject] public GameAudioSettings gameAudioSettings = null!;
        [Inject] public LocalNotificationSettings localNotificationSettings = null!;
        [Inject] public SoundSettings soundSettings = null!;
        [Inject] public VFXSettings vfxSettings = null!;
    }
}
