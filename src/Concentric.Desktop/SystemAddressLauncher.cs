using System.ComponentModel;
using System.Diagnostics;
using Concentric.Engine;

namespace Concentric.Desktop;

/// <summary>
/// Hands a checked web address to the desktop's own opener (xdg-open, open, or Explorer), as one
/// argument of a started program and never through a shell, so nothing in the address is run.
/// </summary>
internal sealed class SystemAddressLauncher : IAddressLauncher
{
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "/usr/bin/open"
        : "xdg-open";

    public bool Launch(string address)
    {
        var start = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The system opener '{Opener}' could not start: {exception.Message}");
            return false;
        }
    }
}
