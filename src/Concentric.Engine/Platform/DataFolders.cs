/*
 * Picks the per-user root folder for the current system, falls back to a path under the home
 * folder or the program's own folder when the system names none, and appends the game's folder
 * name. It only builds the path and creates nothing.
 */
namespace Concentric.Engine;

/// <summary>Where the game keeps its per-user data.</summary>
public static class DataFolders
{
    public const string APP_FOLDER_NAME = "Concentric";

    /// <summary>
    /// $XDG_DATA_HOME/Concentric on Linux, %APPDATA%\Concentric on Windows,
    /// ~/Library/Application Support/Concentric on macOS.
    /// </summary>
    public static string DefaultDataFolder()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME such as "data" is ignored, since it would move with the
            // working directory. DoNotVerify returns the path even when the folder does not exist
            // yet, where the default option would give an empty string.
            root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }

        if (string.IsNullOrEmpty(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            root = Path.Combine(string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : home, ".local", "share");
        }

        return Path.Combine(root, APP_FOLDER_NAME);
    }
}
