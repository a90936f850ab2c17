using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class ScenesAndServicesTests
{
    [Fact]
    public void Loading_a_scene_replaces_the_active_scene_but_keeps_survivors()
    {
        using var host = new HeadlessHost();
        var built = new List<int>();
        host.Runtime.Scenes.Register(new SceneDefinition(0, "start", _ => { built.Add(0); new SceneObject("from-0"); }));
        host.Runtime.Scenes.Register(new SceneDefinition(1, "game", _ => { built.Add(1); new SceneObject("from-1"); }));
        host.Runtime.Scenes.OpenInitial(0);
        var survivor = new SceneObject("survivor");
        survivor.DontDestroyOnLoad();
        host.Runtime.Scenes.BuildActiveIfPending();
        var fromZero = SceneObject.Find("from-0")!;

        host.Runtime.Scenes.LoadScene(1);
        Assert.True(fromZero.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Same(survivor, SceneObject.Find("survivor"));

        Assert.False(host.Runtime.Scenes.IsLoadPending);
        var operation = host.Runtime.Scenes.LoadSceneAsync(0);
        Assert.False(operation.IsDone);
        Assert.True(host.Runtime.Scenes.IsLoadPending);
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.BuildIndex);
        host.Step();
        Assert.True(operation.IsDone);
        Assert.False(host.Runtime.Scenes.IsLoadPending);
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { 0, 1, 0 }, built);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Scenes.LoadScene(7));
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var other = new RandomSource(43);
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => other.Range(0, 1000)));

        var counts = new int[3];
        for (var i = 0; i < 30_000; i++)
        {
            counts[a.Range(0, 3)]++;
            var f = a.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void The_log_reaches_memory_and_the_data_folder_file()
    {
        using var host = new HeadlessHost();
        Log.Warning("disk {0} is {1}", "A", "full");
        Log.Exception(new InvalidOperationException("bad"), "Saving");
        Assert.True(host.LogCapture.Contains("disk A is full", LogLevel.Warning));
        var entry = host.LogCapture.Entries.Last();
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.IsType<InvalidOperationException>(entry.Exception);

        var file = File.ReadAllText(Path.Combine(host.DataFolder, "concentric.log"));
        Assert.Contains("[WARN] disk A is full", file);
        Assert.Contains("Saving: InvalidOperationException: bad", file);
    }

    [Fact]
    public void A_failed_step_names_itself_and_a_wait_gives_up_at_its_frame_limit()
    {
        using var host = new HeadlessHost();
        var wait = Assert.Throws<StepFailedException>(() => host.Steps().WaitUntil("never", () => false, 5).Run());
        Assert.Contains("'never' did not hold within 5 frames", wait.Message);
        Assert.Equal(5, host.Runtime.Time.FrameCount);

        var failing = Assert.Throws<StepFailedException>(() => host.Steps()
            .Do("fine", () => { })
            .Do("breaks", () => throw new InvalidOperationException("no"))
            .Run());
        Assert.Equal("Step 2 'breaks' failed: no", failing.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("settings/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    public void Resource_paths_cannot_leave_the_content_folder(string path)
    {
        var store = new ResourceStore(Path.GetTempPath());
        Assert.Throws<ArgumentException>(() => store.LoadText(path));
    }

    [Fact]
    public void Resources_prefer_registered_text_and_find_files_without_extension()
    {
        var root = Directory.CreateTempSubdirectory("content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "localization"));
            File.WriteAllText(Path.Combine(root.FullName, "localization", "text_en.json"), "[]");
            var store = new ResourceStore(root.FullName);
            Assert.Equal("[]", store.LoadText("localization/text_en"));
            Assert.Equal("[]", store.Load<TextAsset>("localization\\text_en")!.Text);
            store.SetText("localization/text_en", "[1]");
            Assert.Equal("[1]", store.LoadText("localization/text_en"));
            Assert.Null(store.LoadText("missing"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
