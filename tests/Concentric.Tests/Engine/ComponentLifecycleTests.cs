/*
 * Pins down when component hooks run, using a HeadlessHost that is stepped frame by frame and
 * Probe components that write label and hook name to a shared journal. Activation hooks run at
 * once inside SetActive, while Start, Update and destruction happen in Step. The remaining tests
 * cover templates, which hold back Awake until their tree is built, errors thrown in hooks, and
 * the arithmetic of rectangle layout.
 */
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Engine;

public class ComponentLifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_over_frames_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var sceneObject = new SceneObject("a");
        var probe = sceneObject.AddComponent<Probe>();
        probe.Journal = journal;
        // Awake and OnEnable ran inside AddComponent, before the journal was set.
        Assert.Empty(journal);

        // Start runs once, ahead of the first Update and in the same frame.
        host.Step(2);
        Assert.Equal(new[] { "probe.Start", "probe.Update", "probe.Update" }, journal);

        journal.Clear();
        sceneObject.SetActive(false);
        host.Step();
        sceneObject.SetActive(true);
        // Destroy only marks the object. The next Step still gives it one Update, then runs
        // OnDisable and OnDestroy, which is why IsDestroyed is false here and true after the step.
        // Start does not run again after the object is switched back on.
        host.Runtime.Destroy(sceneObject);
        Assert.False(sceneObject.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { "probe.OnDisable", "probe.OnEnable", "probe.Update", "probe.OnDisable", "probe.OnDestroy" }, journal);
        Assert.True(sceneObject.IsDestroyed);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void An_inactive_object_wakes_its_components_on_first_activation_only()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // Under an inactive parent the child is inactive too, so AddComponent does not run Awake.
        // That leaves time to set the journal first, and Awake shows up in it here.
        var child = new SceneObject("child", parent);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        host.Step();
        Assert.Empty(journal);

        // No Step lies between these calls, so the journal proves the hooks run inside SetActive.
        // The second activation repeats OnEnable but not Awake.
        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.OnDisable", "probe.OnEnable" }, journal);
    }

    [Fact]
    public void Components_update_in_creation_order_whatever_the_tree()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // The object is created first but gets its component last, and it is also the parent of
        // "second". Order by object, by tree or by sibling would each put "3" ahead of "2"; only
        // the order of component creation gives 1, 2, 3.
        var late = new SceneObject("late-root");
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second", late).AddComponent<Probe>();
        var third = late.AddComponent<Probe>();
        foreach (var (probe, label) in new[] { (first, "1"), (second, "2"), (third, "3") })
        {
            probe.Journal = journal;
            probe.Label = label;
        }

        late.SetAsFirstSibling();
        host.Step();
        // Drops the first frame, which also holds the Start entries, so that only Updates are
        // compared.
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "1.Update", "2.Update", "3.Update" }, journal);
    }

    [Fact]
    public void A_template_builds_its_whole_tree_before_any_creation_step()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var template = new Template("t", () =>
        {
            var root = new SceneObject("root");
            root.AddComponent<FieldReader>().Seen = seen;
            var child = new SceneObject("child", root);
            child.AddComponent<FieldReader>().Seen = seen;
            // Set after both AddComponent calls. If Awake ran inside AddComponent, it would add
            // "unset" to the component's own default list and leave the shared one empty.
            root.GetComponent<FieldReader>()!.Value = "set by the factory";
            child.GetComponent<FieldReader>()!.Value = "child value";
            return root;
        });

        var parent = new SceneObject("parent");
        var instance = template.Instantiate(parent);

        Assert.Equal(new[] { "set by the factory", "child value" }, seen);
        Assert.Same(parent, instance.Parent);
    }

    [Fact]
    public void An_error_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        // Created before the probe, so it updates first; the probe's entry shows that the
        // exception did not end the frame.
        new SceneObject("bad").AddComponent<Thrower>();
        var journal = new List<string>();
        new SceneObject("good").AddComponent<Probe>().Journal = journal;
        host.Step();
        Assert.Contains("probe.Update", journal);
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidOperationException);
    }

    [Fact]
    public void Rect_layout_places_children_from_anchors_pivot_and_size()
    {
        using var host = new HeadlessHost();
        // Stretched over the 1080 x 1920 root, the panel has its position at its centre pivot.
        var panel = new SceneObject("panel").Stretch();
        Assert.Equal(new System.Numerics.Vector2(540, 960), panel.Position);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), panel.Size);

        // The anchor (1, 0) lies at (1080, 0), and the offset (-10, 20) moves it to (1070, 20).
        // The pivot follows the anchor, so the 100 wide rectangle reaches left from there and
        // starts at x = -100.
        var corner = new SceneObject("corner", panel).Anchor(new(1, 0), new(100, 50), new(-10, 20));
        Assert.Equal(new System.Numerics.Vector2(1070, 20), corner.Position);
        Assert.Equal(new Rect(-100, 0, 100, 50), corner.LocalRect);

        var band = new SceneObject("band", panel).Stretch();
        band.AnchorMin = new(0, 0.5f);
        // SizeDelta is added to the span between the anchors: 1080 - 80 = 1000 wide, and half of
        // 1920 = 960 high.
        band.SizeDelta = new(-80, 0);
        Assert.Equal(new System.Numerics.Vector2(1000, 960), band.Size);

        // Scaling works around the panel's pivot: the corner lies (530, -940) from the centre, and
        // half of that is (265, -470).
        panel.LocalScale = new(0.5f, 0.5f);
        Assert.Equal(new System.Numerics.Vector2(540 + 265, 960 - 470), corner.Position);
    }

    private sealed class FieldReader : Component
    {
        public List<string> Seen { get; set; } = new();

        public string Value { get; set; } = "unset";

        protected override void Awake() => Seen.Add(Value);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
