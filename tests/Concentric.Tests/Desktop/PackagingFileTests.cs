using System.Diagnostics;
using System.Xml.Linq;

namespace Concentric.Tests.Desktop;

/// <summary>The files the packages are made from, checked where it is cheap: the published packages themselves are checked by tools/check-packages.sh.</summary>
public sealed class PackagingFileTests
{
    private static readonly string _repository = FindRepository();

    [SkippableFact]
    public void The_menu_entry_passes_the_desktop_file_validator_and_starts_the_command()
    {
        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        Skip.If(validator == null && Environment.GetEnvironmentVariable("CI") == null, "desktop-file-validate is not installed (apt-get install desktop-file-utils)");
        var entry = Path.Combine(_repository, "packaging", "linux", "concentric.desktop");

        var start = new ProcessStartInfo(validator ?? "desktop-file-validate") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(entry);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.True(process.ExitCode == 0 && output.Trim().Length == 0, output);
        var lines = File.ReadAllLines(entry);
        Assert.Contains("Exec=concentric", lines);
        Assert.Contains("Icon=concentric", lines);
        // The window's class, by which a desktop matches the window to its entry, is the window's title.
        Assert.Contains("StartupWMClass=Concentric", lines);
    }

    [Fact]
    public void The_bundles_property_list_names_the_program_and_the_icon_the_package_puts_there()
    {
        var plist = XDocument.Load(Path.Combine(_repository, "packaging", "macos", "Info.plist"));
        var items = plist.Root!.Element("dict")!.Elements().ToList();
        string Value(string key) => items[items.FindIndex(item => item.Name == "key" && item.Value == key) + 1].Value;

        Assert.Equal("concentric", Value("CFBundleExecutable"));
        Assert.True(File.Exists(Path.Combine(_repository, "packaging", "macos", Value("CFBundleIconFile") + ".icns")));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal("@VERSION@", Value("CFBundleShortVersionString"));
    }

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository.");
    }
}
