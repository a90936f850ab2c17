using System.Numerics;
using System.Text.Json;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The program on a desktop at a content scale above 1 (Xft.dpi on a 1920 x 1080 screen): the window is
/// sized for the scale and fitted to the screen, and the game fills all of it.
/// </summary>
public sealed class HighDpiWindowTests : IDisposable
{
    private static readonly float _cardLeft = 1080f / 2f - Theme.DIALOG_WIDTH / 2f;
    private static readonly float _acceptRow = 1920f - Theme.MARGIN - Theme.PADDING - Theme.BUTTON_HEIGHT / 2f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-dpi-" + Guid.NewGuid().ToString("N"));

    public HighDpiWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayTheory]
    // The default 540 x 960 would be 810 x 1440 pixels: shrunk to the screen less the room for panels.
    [InlineData(144, null, 513, 912)]
    // An older build's 600 x 800 would be 1200 x 1600 pixels.
    [InlineData(192, "{\"x\":10,\"y\":20,\"width\":600,\"height\":800,\"fullscreen\":false}", 642, 856)]
    public void At_a_high_density_the_window_fits_the_screen_and_the_game_fills_the_window(int dpi, string? stored, int width, int height)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        if (stored != null)
        {
            File.WriteAllText(Path.Combine(data, "window.json"), stored);
        }

        var shot = Path.Combine(DesktopProgram.ScreenshotsFolder(), $"high-dpi-{dpi}.png");
        File.Delete(shot);
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[] { "move 1079 0", "waitfor view PrivacyDialog", $"screenshot {shot}", "quit" });

        using var display = ScaledDisplay.Start(1920, 1080, dpi);
        var result = DesktopProgram.RunWithDisplay(display.Name, "--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var png = Png.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var theme = Theme.Light;
        Pixels.AssertColorAt(png, new Vector2(150f, 150f), theme.Background, "top left: the canvas above the privacy terms");
        Pixels.AssertColorAt(png, new Vector2(930f, 150f), theme.Background, "top right: the canvas above the privacy terms");
        Pixels.AssertColorAt(png, new Vector2(_cardLeft + 24f, _acceptRow - 300f), theme.Surface, "bottom left: the privacy card");
        Pixels.AssertColorAt(png, new Vector2(1080f - _cardLeft - Theme.PADDING - 24f, _acceptRow), theme.Accent, "bottom right: the accept button");
        Pixels.AssertColorAt(png, new Vector2(540f, 760f), theme.Ink, "the middle: the logo's emblem");

        // The placement is kept in device-independent pixels, with its version.
        using var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        var scale = dpi / 96f;
        Assert.Equal(2, placement.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(Math.Round(width / scale), placement.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(Math.Round(height / scale), placement.RootElement.GetProperty("height").GetInt32());
        Assert.Contains($"Window {width} x {height} at content scale {scale}", File.ReadAllText(Path.Combine(data, "concentric.log")));
    }
}
