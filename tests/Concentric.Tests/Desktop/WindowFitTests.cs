using Concentric.Desktop;

namespace Concentric.Tests.Desktop;

public class WindowFitTests
{
    [Theory]
    // At scale 1 a size that fits is taken as it is.
    [InlineData(540, 960, 1f, 1920, 1200, 540, 960)]
    // At 144 dpi the default portrait window is 810 x 1440 pixels: on a 1080-high monitor it is shrunk to
    // the height the margin leaves (1080 - 112 x 1.5 = 912), keeping its shape.
    [InlineData(540, 960, 1.5f, 1920, 1080, 513, 912)]
    // At 192 dpi a stored 600 x 800 is 1200 x 1600 pixels, fitted into 1080 - 224 = 856.
    [InlineData(600, 800, 2f, 1920, 1080, 642, 856)]
    // Too wide: the width limits (1280 - 32 = 1248).
    [InlineData(3000, 1000, 1f, 1280, 2048, 1248, 416)]
    // Too wide at scale 2: the margin is scaled too (1920 - 64).
    [InlineData(2000, 1000, 2f, 1920, 2160, 1856, 928)]
    // An unknown monitor leaves the size scaled and nothing more.
    [InlineData(540, 960, 2f, 0, 0, 1080, 1920)]
    [InlineData(540, 960, 2f, 0, 1080, 1080, 1920)]
    [InlineData(540, 960, 2f, 1920, 0, 1080, 1920)]
    // Never below the smallest side, at the scale.
    [InlineData(100, 5000, 1.5f, 1920, 1080, 150, 912)]
    public void A_window_is_scaled_and_shrunk_into_its_monitor_keeping_its_shape(int dipWidth, int dipHeight, float scale, int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowFit.Fit(dipWidth, dipHeight, scale, monitorWidth, monitorHeight));

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(8f, 8f)]
    [InlineData(0f, 1f)]
    [InlineData(0.49f, 1f)]
    [InlineData(8.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_missing_or_absurd_content_scale_counts_as_one(float scale, float sane) =>
        Assert.Equal(sane, WindowFit.SaneScale(scale));

    [Theory]
    [InlineData(513, 912, 0, 0, 1920, 1080, 703, 84)]
    [InlineData(513, 912, 1920, 0, 1920, 1080, 2623, 84)]
    // Larger than the monitor: its top left corner, so the title bar stays in reach.
    [InlineData(2000, 1200, 0, 100, 1920, 1080, 0, 100)]
    public void A_window_without_a_place_goes_in_the_middle_of_its_monitor(int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight, int x, int y) =>
        Assert.Equal((x, y), WindowFit.Centre(width, height, monitorX, monitorY, monitorWidth, monitorHeight));

    [Theory]
    // Where it fits, the window stays where it was left.
    [InlineData(100, 50, 513, 912, 1f, 100, 50)]
    // Its bottom would be under the screen's edge, less half the margin (56 x 1.5 = 84): it moves up.
    [InlineData(100, 300, 513, 912, 1.5f, 100, 84)]
    [InlineData(1700, 0, 513, 912, 1f, 1407, 0)]
    [InlineData(-300, -20, 513, 912, 1f, 0, 0)]
    // Larger than the monitor: its top left corner stays on it.
    [InlineData(400, 300, 2000, 1200, 1f, 0, 0)]
    public void A_stored_position_is_moved_just_enough_for_the_window_to_lie_on_its_monitor(int x, int y, int width, int height, float scale, int keptX, int keptY) =>
        Assert.Equal((keptX, keptY), WindowFit.KeepOn(x, y, width, height, scale, 0, 0, 1920, 1080));

    [Theory]
    [InlineData(342, 1.5f, 513)]
    [InlineData(469, 1.5f, 704)]
    [InlineData(600, 2f, 1200)]
    [InlineData(-200, 1.25f, -250)]
    public void Device_independent_pixels_go_to_window_units_and_back(int dip, float scale, int units)
    {
        Assert.Equal(units, WindowFit.ToUnits(dip, scale));
        Assert.Equal(dip, WindowFit.ToDip(units, scale));
    }
}
