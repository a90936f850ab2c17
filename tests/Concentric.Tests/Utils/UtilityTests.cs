using System.Globalization;
using System.Numerics;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Utils;

namespace Concentric.Tests.Utils;

public class UtilityTests
{
    [Theory]
    [InlineData(999L, 1, true, "999 bytes")]
    [InlineData(1000L, 1, true, "1.0 KB")]
    [InlineData(1536L, 1, true, "1.5 KB")]
    [InlineData(0L, 1, false, "0.0 bytes")]
    [InlineData(0L, 1, true, "0 bytes")]
    [InlineData(-2048L, 3, false, "-2.0 KB")]
    [InlineData(1023L, 0, false, "1 KB")]
    [InlineData(1048576L, 2, true, "1.00 MB")]
    [InlineData(1048575L, 1, true, "1.0 MB")]
    [InlineData(5L * 1024 * 1024 * 1024 * 1024, 1, true, "5.0 TB")]
    [InlineData(long.MaxValue, 1, true, "8.0 EB")]
    [InlineData(long.MinValue, 0, false, "-8.0 EB")]
    [InlineData(1_234_567_890_123L, 3, true, "1.123 TB")]
    [InlineData(1000L * 1024 * 1024, 1, true, "1.0 GB")]
    [InlineData(999L * 1024 * 1024, 1, true, "999.0 MB")]
    public void Byte_counts_read_in_the_largest_fitting_unit(long value, int decimals, bool integerForBytes, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, StringUtil.BytesToShortString(value, decimals, integerForBytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Negative_decimal_places_are_refused_by_name()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => StringUtil.BytesToShortString(10, -1, true));
        Assert.Equal("decimalPlaces", error.ParamName);
    }

    [Fact]
    public void Timestamps_are_whole_seconds_of_the_engine_clock_rounded_half_to_even()
    {
        using var host = new HeadlessHost(new HeadlessOptions { StartUtc = new DateTime(2026, 1, 1, 0, 0, 10, 400, DateTimeKind.Utc), FrameSeconds = 0.05 });
        var at10 = TimeUtils.GetTimestamp("s");
        Assert.Equal(1767225610, at10);
        host.Step(1);
        Assert.Equal(at10, TimeUtils.GetTimestamp("s"));
        host.Step(1);
        Assert.Equal(at10, TimeUtils.GetTimestamp("s"));
        host.Step(1);
        Assert.Equal(at10 + 1, TimeUtils.GetTimestamp("s"));
        host.Step(20);
        Assert.Equal(at10 + 2, TimeUtils.GetTimestamp("s"));
        Assert.Throws<ArgumentException>(() => TimeUtils.GetTimestamp("ms"));
    }

    [Fact]
    public void A_pool_hands_out_the_oldest_parked_object_and_makes_new_copies_when_empty()
    {
        using var host = new HeadlessHost();
        var made = 0;
        var pool = new ObjectPool(new Template("fx", () => new SceneObject("fx" + ++made)));
        var a = pool.Get();
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.Equal(2, made);

        pool.Return(b);
        pool.Return(a);
        Assert.False(a.ActiveSelf);
        Assert.Empty(pool.active);
        var next = pool.Get();
        Assert.Same(b, next);
        Assert.True(next.ActiveSelf);
        Assert.Equal(new[] { a }, pool.inactive);
    }

    [Fact]
    public void The_toggle_hides_its_objects_while_enabled_and_skips_empty_slots()
    {
        using var host = new HeadlessHost();
        var shown = new SceneObject("shown");
        var destroyed = new SceneObject("destroyed");
        host.Runtime.DestroyImmediate(destroyed);
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var toggle = holder.AddComponent<ObjectsToggle>();
        toggle.ToggleObjects = new[] { shown, null, destroyed };

        holder.SetActive(true);
        Assert.False(shown.ActiveSelf);
        toggle.Enabled = false;
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_world_position_as_its_local_one()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent") { LocalPosition = new Vector2(100, 100) };
        var copy = SceneObjectUtils.CreateSceneObject(new Template("w", () => new SceneObject("w") { LocalPosition = new Vector2(30, 40) }), parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector2(30, 40), copy.LocalPosition);
        Assert.Equal(new Vector2(130, 140), copy.Position);
    }
}
