using Concentric.Desktop;

namespace Concentric.Tests.Desktop;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new[] { 5.0 }, 0.5, 5.0)]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 0.5, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 3.0, 2.0 }, 0.5, 2.5)]
    [InlineData(new[] { 9.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0, 1.0 }, 0.99, 9.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.9, 9.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.0, 1.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 1.0, 10.0)]
    public void Percentiles_take_the_nearest_rank_and_the_median_of_an_even_count_averages_the_middle_two(double[] values, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));

    [Fact]
    public void No_frame_measured_gives_no_figure()
    {
        var stats = new FrameStats(warmupFrames: 3);
        for (var i = 0; i < 3; i++)
        {
            stats.Begin();
            stats.End(vertices: 100);
        }

        Assert.Equal(0, stats.MeasuredFrames);
        Assert.True(double.IsNaN(stats.MedianMilliseconds));
        Assert.True(double.IsNaN(stats.BytesPerFrame));
        Assert.Equal(0, stats.MaxVertices);
    }

    [Fact]
    public void Warm_up_frames_are_left_out_of_the_vertices_and_the_allocations()
    {
        var stats = new FrameStats(warmupFrames: 2);
        var kept = new List<byte[]>();
        // Two heavy warm-up frames, then a frame that allocates, then two that do not.
        foreach (var (vertices, allocate) in new[] { (9000, 50_000), (9000, 50_000), (40, 10_000), (60, 0), (50, 0) })
        {
            stats.Begin();
            if (allocate > 0)
            {
                kept.Add(new byte[allocate]);
            }

            stats.End(vertices);
        }

        Assert.Equal(3, stats.MeasuredFrames);
        Assert.Equal(50.0, stats.MedianVertices);
        Assert.Equal(60, stats.MaxVertices);
        Assert.Equal(1, stats.AllocatingFrames);
        Assert.InRange(stats.AllocatedBytes, 10_000, 11_000);
        Assert.Equal(stats.AllocatedBytes / 3.0, stats.BytesPerFrame);
    }

    [Fact]
    public void Frames_the_staging_hook_leaves_out_count_neither_as_warm_up_nor_as_measured_and_the_run_ends_when_enough_were_measured()
    {
        var ready = false;
        var stats = new FrameStats(warmupFrames: 2, measuredFrames: 3, _ => ready);
        var frames = 0;
        // Five frames before the staged scene is there, then frames until the figures are complete.
        while (!stats.Done && frames < 100)
        {
            ready = frames >= 5;
            stats.BeforeFrame(null!);
            stats.Begin();
            stats.End(vertices: ready ? 10 : 5000);
            frames++;
        }

        Assert.Equal(5 + 2 + 3, frames);
        Assert.Equal(10, stats.MaxVertices);
    }

    [Fact]
    public void The_per_frame_figures_are_kept_for_the_measured_frames_in_order_and_a_whole_frame_needs_one_shown_before_it()
    {
        var counted = new Queue<bool>(new[] { true, false, true, true, false, true });
        var stats = new FrameStats(0, null, _ => counted.Dequeue());
        var kept = new List<byte[]>();
        foreach (var (blended, drawn, allocate) in new[] { (0.1, 1.1, 0), (9.0, 9.0, 0), (0.5, 2.0, 4000), (1.5, 3.0, 0), (9.0, 9.0, 0), (0.25, 1.0, 0) })
        {
            stats.BeforeFrame(null!);
            stats.Begin();
            if (allocate > 0)
            {
                kept.Add(new byte[allocate]);
            }

            stats.End(4, blended, drawn);
            stats.Shown();
        }

        Assert.Equal(new[] { 0.1, 0.5, 1.5, 0.25 }, stats.BlendedLayers);
        Assert.Equal(new[] { 1.1, 2.0, 3.0, 1.0 }, stats.DrawnLayers);
        Assert.Equal(4, stats.Bytes.Count);
        Assert.InRange(stats.Bytes[1], 4000, 5000);
        Assert.Equal(0, stats.Bytes[2]);
        Assert.Equal(4, stats.WholeMilliseconds.Count);

        // The first frame had none shown before it to be timed from.
        Assert.True(double.IsNaN(stats.WholeMilliseconds[0]));
        Assert.All(stats.WholeMilliseconds.Skip(1), ms => Assert.False(double.IsNaN(ms)));
    }
}
