namespace Concentric.Tests.Services;

/// <summary>A test that starts its own session bus: skipped where dbus-daemon is missing, except in CI.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public const string DAEMON = "/usr/bin/dbus-daemon";

    public SessionBusFactAttribute()
    {
        if (!File.Exists(DAEMON) && Environment.GetEnvironmentVariable("CI") == null)
        {
            Skip = "No dbus-daemon here: the desktop notification test is skipped (install dbus-daemon, or run .ci/run).";
        }
    }
}
