using System.Globalization;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Services;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// The text-fit check with the fonts the window draws with: every localized label of every template in
/// every language must fit its box, and every character of the language files must have a glyph.
/// Prints each problem and exits with 1 when there is one.
/// </summary>
internal static class TextFitCommand
{
    private const int BOOT_FRAMES = 300;

    public static int Run()
    {
        var displayProblem = DisplayProbe.Problem();
        if (displayProblem != null)
        {
            Console.Error.WriteLine(displayProblem);
            return Program.EXIT_FAILED;
        }

        var dataFolder = DataFile.CreateScratchFolder("concentric-text-fit-");
        var runtime = new EngineRuntime(new EngineOptions { DataFolder = dataFolder, Seed = 1 });
        runtime.Log.AddSink(new WarningSink());
        var loading = FontSet.StartLoading(() => LocaleFile.Codepoints(runtime.Resources));

        // The fonts become textures, so they need a window; a hidden one does.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, WindowHost.TITLE);
        try
        {
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("Concentric could not open a window for the fonts.");
                return Program.EXIT_FAILED;
            }

            using var fonts = new FontSet(loading);
            if (fonts.MainPath == null)
            {
                Console.Error.WriteLine("No TTF font was found: the check needs the font the game draws with.");
                return Program.EXIT_FAILED;
            }

            // Templates may read the settings and services, so the game runs while they are built.
            GameStartup.Boot(runtime);
            runtime.Scenes.BuildActiveIfPending();
            for (var frame = 0; frame < BOOT_FRAMES && !IsRunning(); frame++)
            {
                runtime.Step(1.0 / 30.0);
            }

            if (!IsRunning())
            {
                Console.Error.WriteLine($"The game did not start within {BOOT_FRAMES} frames.");
                return Program.EXIT_FAILED;
            }

            var report = TextFitCheck.Run(runtime, fonts);
            var problems = report.Problems.Concat(MissingGlyphs(runtime.Resources, fonts)).ToList();
            foreach (var problem in problems)
            {
                Console.WriteLine(problem);
            }

            Console.WriteLine($"Text fit: {report.Labels} labels in {report.Languages} languages with '{fonts.MainPath}' and '{fonts.ThaiPath ?? "no Thai font"}': {problems.Count} problems");
            return report.Labels == 0 || problems.Count > 0 ? Program.EXIT_FAILED : Program.EXIT_OK;
        }
        finally
        {
            runtime.Shutdown();
            Raylib.CloseWindow();
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }

    private static bool IsRunning() =>
        App.Instance is { Subsystems.Count: > 0 } app && app.Subsystems.All(subsystem => subsystem.GetStatus() == SubsystemStatus.Running);

    /// <summary>Characters of the language files that the font they are drawn in has no glyph for.</summary>
    private static IEnumerable<string> MissingGlyphs(ResourceStore resources, FontSet fonts)
    {
        foreach (var (language, entries) in LocaleFile.LoadAll(resources))
        {
            var missing = (entries ?? new List<LocaleData>())
                .SelectMany(entry => entry.Text.EnumerateRunes())
                .Select(rune => rune.Value)
                .Where(codepoint => codepoint >= 0x20 && !fonts.HasGlyph(codepoint))
                .Distinct()
                .Order()
                .Select(codepoint => $"'{char.ConvertFromUtf32(codepoint)}' U+{codepoint.ToString("X4", CultureInfo.InvariantCulture)}")
                .ToList();
            if (missing.Count > 0)
            {
                yield return $"{language}: no glyph for {string.Join(", ", missing)}";
            }
        }
    }

    /// <summary>Only what went wrong reaches the console; the check's own lines are its output.</summary>
    private sealed class WarningSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Info)
            {
                Console.Error.WriteLine(entry.ToString());
            }
        }
    }
}
