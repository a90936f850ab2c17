using Concentric.Desktop;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var (options, error) = CommandLine.Parse(new[]
        {
            "--data-dir", "some/dir", "--seed", "42", "--fps=90", "--windowed", "800x600", "--gallery", "--debug", "--frames", "5",
            "--screenshot", "out.png", "--ad-fill", "0.5", "--ad-load-failures=0.25", "--ad-display-failures", "1",
        });

        Assert.Null(error);
        Assert.Equal(Path.GetFullPath("some/dir"), options!.DataDir);
        Assert.Equal(42UL, options.Seed);
        Assert.Equal(90, options.Fps);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Gallery);
        Assert.True(options.Debug);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Options!.Debug);
        Assert.Equal(5L, options.Frames);
        Assert.Equal(Path.GetFullPath("out.png"), options.ScreenshotFile);
        Assert.Equal((0.5f, 0.25f, 1f), (options.AdFillRate, options.AdLoadFailureRate, options.AdDisplayFailureRate));
    }

    [Theory]
    [InlineData("--fps", "0", "--fps needs a whole number from 1 to 1000")]
    [InlineData("--fps", "abc", "not 'abc'")]
    [InlineData("--seed", "-1", "--seed needs a whole number")]
    [InlineData("--windowed", "800", "--windowed needs a size WxH")]
    [InlineData("--windowed", "50x50", "from 100 to 16384")]
    [InlineData("--frames", "0", "--frames needs a whole number of at least 1")]
    [InlineData("--script", "/no/such/script.txt", "there is no file")]
    [InlineData("--data-dir", "", "--data-dir needs a path")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    [InlineData("--ad-fill", "1.5", "--ad-fill needs a rate from 0 to 1")]
    [InlineData("--ad-load-failures", "NaN", "--ad-load-failures needs a rate from 0 to 1")]
    [InlineData("--ad-display-failures", "", "not ''")]
    public void A_wrong_value_gets_a_clear_message(string option, string value, string message)
    {
        var (options, error) = CommandLine.Parse(value.Length == 0 ? new[] { option } : new[] { option, value });
        Assert.Null(options);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Fullscreen_and_a_window_size_do_not_go_together() =>
        Assert.Contains("cannot be used together", CommandLine.Parse(new[] { "--fullscreen", "--windowed", "800x600" }).Error);

    [Theory]
    [InlineData("jump 1 2", "line 1: unknown command 'jump'")]
    [InlineData("click 10", "'click' takes 2 numbers")]
    [InlineData("drag 1 2 3 4 0", "out of range for 'drag'")]
    [InlineData("frames 1.5", "out of range for 'frames'")]
    [InlineData("resize 50 5000", "out of range for 'resize'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("key Launch", "'key' needs a key name")]
    [InlineData("screenshot", "'screenshot' needs a file name")]
    [InlineData("ad popup", "'ad' takes one of interstitial, rewarded, banner, hide-banner, click, close, not 'popup'")]
    [InlineData("theme", "'theme' takes one of light, dark")]
    public void A_script_with_a_mistake_names_its_line(string line, string message)
    {
        var (script, error) = Script.Parse("demo.txt", new[] { "# comment", "", line });
        Assert.Null(script);
        Assert.Contains(message.Replace("line 1", "line 3"), error);
        Assert.StartsWith("demo.txt line 3", error);
    }

    [Fact]
    public void A_good_script_is_read_whole() =>
        Assert.Equal(9, Script.Parse("ok.txt", new[] { "wait 0.5", "frames 3", "down 1 2", "move 3 4", "up 5 6", "drag 1 2 3 4 6", "key escape", "text привет", "quit" }).Script!.CommandCount);

    [Theory]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":true}", true)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960}", true)]
    [InlineData("{\"x\":\"10\",\"y\":20,\"width\":540,\"height\":960}", false)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":1e400,\"height\":960}", false)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":5,\"height\":960}", false)]
    [InlineData("{\"version\":2,\"x\":10,\"y\":20,\"width\":540,\"height\":960}", true)]
    [InlineData("{\"version\":1,\"x\":10,\"y\":20,\"width\":540,\"height\":960}", true)]
    // A later build's file, or a version that is no number, is not read as ours.
    [InlineData("{\"version\":3,\"x\":10,\"y\":20,\"width\":540,\"height\":960}", false)]
    [InlineData("{\"version\":0,\"x\":10,\"y\":20,\"width\":540,\"height\":960}", false)]
    [InlineData("{\"version\":\"2\",\"x\":10,\"y\":20,\"width\":540,\"height\":960}", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"x\":10", false)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"\\ud800\":1}", false)]
    [InlineData("{\"\\udc00\":1,\"x\":10,\"y\":20,\"width\":540,\"height\":960}", false)]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"\\ud800\":true}", false)]
    [InlineData("null", false)]
    public void A_stored_window_placement_is_used_only_when_it_is_sane(string text, bool usable) =>
        Assert.Equal(usable, WindowPlacement.Parse(text) != null);

    [Theory]
    [InlineData("{\"x\":-7,\"y\":20,\"width\":100,\"height\":16384,\"fullscreen\":false}", -7, 20, 100, 16384, false)]
    [InlineData("{\"version\":2,\"x\":0,\"y\":0,\"width\":16384,\"height\":100,\"fullscreen\":true}", 0, 0, 16384, 100, true)]
    [InlineData("{\"x\":1,\"y\":2,\"width\":300,\"height\":400,\"fullscreen\":\"yes\"}", 1, 2, 300, 400, false)]
    public void A_stored_placement_reads_as_written_to_the_edges_of_the_sizes_allowed(string text, int x, int y, int width, int height, bool fullscreen) =>
        Assert.Equal(new WindowPlacement(x, y, width, height, fullscreen), WindowPlacement.Parse(text));

    [Fact]
    public void A_damaged_placement_is_kept_aside_and_the_window_takes_its_default()
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FILE_NAME), "{\"x\":1");
            Assert.Null(WindowPlacement.Load(folder));
            var copy = Assert.Single(Directory.GetFiles(Path.Combine(folder, "damaged")));
            Assert.Equal("{\"x\":1", File.ReadAllText(copy));
            Assert.Null(WindowPlacement.Load(Path.Combine(folder, "none")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_saved_placement_carries_its_version_and_reads_back_the_same()
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            new WindowPlacement(1, 2, 300, 400, false).Save(folder);
            var placement = new WindowPlacement(-40, 30, 342, 608, true);
            placement.Save(folder);
            Assert.Single(Directory.GetFiles(folder));
            Assert.Contains("\"version\":2", File.ReadAllText(Path.Combine(folder, WindowPlacement.FILE_NAME)));
            Assert.Equal(placement, WindowPlacement.Load(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_window_placement_with_a_lone_surrogate_is_not_used() =>
        // Made at run time: an attribute's text cannot hold a lone surrogate.
        Assert.Null(WindowPlacement.Parse("{\"x\":10,\"y\":20,\"wi" + '\uDC00' + "dth\":540,\"height\":960}"));

    [Fact]
    public void Help_and_version_answer_and_a_wrong_option_exits_with_2_and_no_stack_trace()
    {
        var help = DesktopProgram.RunWithoutDisplay("--help");
        Assert.Equal(0, help.ExitCode);
        // The name players type: the packages install the program as concentric (Concentric.exe on Windows).
        Assert.StartsWith("Usage: concentric [options]", help.Output);
        Assert.Contains("--windowed WxH", help.Output);

        var version = DesktopProgram.RunWithoutDisplay("--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^Concentric \d+\.\d+\.\d+", version.Output);

        var wrong = DesktopProgram.RunWithoutDisplay("--fps", "fast");
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains("--fps needs a whole number", wrong.Errors);
        Assert.DoesNotContain("   at ", wrong.Errors);
    }

    [Theory]
    [InlineData(null, "Concentric needs a display and found none (DISPLAY is not set).")]
    // raylib itself crashes when X11 cannot be reached.
    [InlineData(":987", "Concentric cannot open the display ':987'.")]
    public void Without_a_usable_display_the_program_says_so_in_one_line_and_fails_instead_of_crashing(string? display, string message)
    {
        var data = Path.Combine(Path.GetTempPath(), "concentric-display-" + Guid.NewGuid().ToString("N"));
        var result = display == null ? DesktopProgram.RunWithoutDisplay("--gallery", "--data-dir", data) : DesktopProgram.RunWithDisplay(display, "--gallery", "--data-dir", data);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal(message, result.Errors.Trim());
    }
}
