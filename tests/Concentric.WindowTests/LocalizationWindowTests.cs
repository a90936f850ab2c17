using System.Numerics;
using Concentric.Data;
using Concentric.Engine;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public sealed class LocalizationWindowTests : IDisposable
{
    // The interstitial's card is 860 x 1240, centred on the 1080 x 1920 canvas.
    private static readonly Rect _tagline = new(170f, 1090f, 740f, 120f);

    // The badge without its rounded ends.
    private static readonly Rect _badge = new(164f, 380f, 148f, 52f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-window-" + Guid.NewGuid().ToString("N"));

    public LocalizationWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Every_localized_label_fits_its_box_in_every_language_with_the_games_fonts()
    {
        var result = DesktopProgram.RunWindowed("--check-text-fit");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        // The fonts the game ships, never the machine's.
        Assert.Matches(@"Text fit: [1-9]\d* labels in 10 languages with '[^']*content[/\\]fonts[/\\]DejaVuSans\.ttf' and '[^']*content[/\\]fonts[/\\]NotoSansThai-Regular\.ttf': 0 problems", result.Output);
    }

    [DisplayFact]
    public void A_damaged_shipped_font_leaves_the_game_drawing_with_another_and_saying_so()
    {
        var copy = Path.Combine(_folder, "program");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        File.WriteAllText(Path.Combine(copy, "content", "fonts", "DejaVuSans.ttf"), "not a font");
        var data = Path.Combine(_folder, "data");

        var run = DesktopProgram.RunWindowedFrom(copy, "--data-dir", data, "--frames", "10");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}{Environment.NewLine}{run.Output}{run.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.Matches(@"data in '[^']+', font '[^']+'", log);
        Assert.DoesNotMatch(@"font '[^']*content[/\\]fonts[/\\]DejaVuSans\.ttf'", log);
        Assert.Matches(@"The game's own font in '[^']+' could not be read; text uses|No TTF font with Cyrillic was found", log);
    }

    [DisplayTheory]
    [InlineData("ru_RU.UTF-8", null, "Russian")]
    [InlineData("en_US.UTF-8", "pt_BR.UTF-8", "Portuguese(BR)")]
    [InlineData("C.UTF-8", null, "English")]
    public void The_first_run_takes_the_language_of_the_locale(string lang, string? messages, string stored)
    {
        var data = Path.Combine(_folder, "data");
        var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = null, ["LANGUAGE"] = null };

        var run = DesktopProgram.RunWindowedWith(environment, "--data-dir", data, "--frames", "30");
        var language = DesktopProgram.RunWithoutDisplay("store", "get", "language", "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}{Environment.NewLine}{run.Output}{run.Errors}");
        Assert.Equal(stored, language.Output.Trim());
    }

    [DisplayFact]
    public void A_house_ad_is_drawn_in_Russian_and_turns_Thai_when_the_language_changes()
    {
        var data = Path.Combine(_folder, "data");
        var consent = new FilePreferenceStore(data);
        consent.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        Assert.True(consent.Flush());
        // The store holds the data folder's lock until it is let go; the game needs it.
        consent.Dispose();
        var shots = DesktopProgram.ScreenshotsFolder();
        var (russian, thai) = (Path.Combine(shots, "house-ad-ru.png"), Path.Combine(shots, "house-ad-th.png"));
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "waitfor game",
            "language Russian",
            "ad interstitial",
            "waitfor ad",
            "frames 2",
            $"screenshot {russian}",
            "language Thai",
            "frames 2",
            $"screenshot {thai}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var (ru, th) = (Png.Load(russian), Png.Load(thai));
        var theme = Theme.Light;
        foreach (var (shot, language) in new[] { (ru, "Russian"), (th, "Thai") })
        {
            // Ink: pixels of the text, away from the surface they are drawn on.
            var tagline = 1 - Share(shot, _tagline, theme.Surface);
            var badge = 1 - Share(shot, _badge, theme.Accent);
            Assert.True(tagline is > 0.03 and < 0.5, $"{language}: {tagline:P1} of the tagline's box is ink");
            Assert.True(badge is > 0.05 and < 0.6, $"{language}: {badge:P1} of the badge is text");
            Assert.True(Share(shot, new Rect(130f, 360f, 20f, 20f), theme.Surface) > 0.9, $"{language}: the card is not on screen");
        }

        Assert.True(Difference(ru, th, _tagline) > 0.03, "the tagline did not change with the language");
    }

    /// <summary>The share of the region's pixels within a small distance of the colour.</summary>
    private static double Share(Png png, Rect canvasRegion, Color color)
    {
        var target = (R: color.R * 255f, G: color.G * 255f, B: color.B * 255f);
        var pixels = Pixels(png, canvasRegion).ToList();
        return pixels.Count(p => Math.Abs(p.R - target.R) + Math.Abs(p.G - target.G) + Math.Abs(p.B - target.B) < 60f) / (double)pixels.Count;
    }

    private static double Difference(Png a, Png b, Rect canvasRegion)
    {
        var pairs = Pixels(a, canvasRegion).Zip(Pixels(b, canvasRegion)).ToList();
        return pairs.Count(pair => Math.Abs(pair.First.R - pair.Second.R) + Math.Abs(pair.First.G - pair.Second.G) + Math.Abs(pair.First.B - pair.Second.B) > 60) / (double)pairs.Count;
    }

    private static IEnumerable<(byte R, byte G, byte B)> Pixels(Png png, Rect canvasRegion)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var from = letterbox.ToWindow(new Vector2(canvasRegion.X, canvasRegion.Y));
        var to = letterbox.ToWindow(new Vector2(canvasRegion.X + canvasRegion.Width, canvasRegion.Y + canvasRegion.Height));
        for (var y = (int)from.Y; y < (int)to.Y; y++)
        {
            for (var x = (int)from.X; x < (int)to.X; x++)
            {
                yield return png[x, y];
            }
        }
    }
}
