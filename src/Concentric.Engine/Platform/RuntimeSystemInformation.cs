/*
 * Builds the machine report afresh on each call, as three ordered sections of text pairs. Numbers
 * are formatted with the invariant culture, so the report reads the same under any locale. Report
 * is virtual and Section is protected, so a subclass can add sections of the same shape.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Concentric.Engine;

/// <summary>What .NET and the system tell of the machine: the operating system, the processor and the memory.</summary>
public class RuntimeSystemInformation : ISystemInformation
{
    public const string CPU_INFO_FILE = "/proc/cpuinfo";

    public virtual IReadOnlyList<KeyValuePair<string, IReadOnlyList<KeyValuePair<string, string>>>> Report()
    {
        // The total here is the memory the garbage collector may use, which a container limit can
        // lower; it is not the amount currently free.
        var memory = GC.GetGCMemoryInfo();
        return
        [
            Section("Operating System",
                ("Name", RuntimeInformation.OSDescription),
                ("Architecture", RuntimeInformation.OSArchitecture.ToString()),
                (".NET", RuntimeInformation.FrameworkDescription)),
            Section("Processor",
                ("Model", ProcessorModel()),
                ("Architecture", RuntimeInformation.ProcessArchitecture.ToString()),
                ("Cores", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture))),
            Section("Memory",
                ("Available", Megabytes(memory.TotalAvailableMemoryBytes)),
                ("Used by the game", Megabytes(Environment.WorkingSet))),
        ];
    }

    protected static KeyValuePair<string, IReadOnlyList<KeyValuePair<string, string>>> Section(string name, params (string Name, string Value)[] values) =>
        new(name, values.Select(value => new KeyValuePair<string, string>(value.Name, value.Value)).ToList());

    /// <summary>
    /// Whole-number division rounds down: 1,572,864 bytes gives "1 MB".
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB";

    /// <summary>The model line of the first processor on Linux; "unknown" elsewhere or when it cannot be read.</summary>
    private static string ProcessorModel()
    {
        if (OperatingSystem.IsLinux() && BoundedFile.TryRead(CPU_INFO_FILE, 1024 * 1024, out var bytes, out _))
        {
            var line = System.Text.Encoding.UTF8.GetString(bytes).Split('\n')
                .FirstOrDefault(text => text.StartsWith("model name", StringComparison.Ordinal));
            // A missing line counts as colon -1 and falls through to "unknown". Otherwise the text
            // after the first colon is kept and trimmed, so "model name : X" gives "X".
            var colon = line?.IndexOf(':') ?? -1;
            if (colon >= 0)
            {
                return line![(colon + 1)..].Trim();
            }
        }

        return "unknown";
    }
}
