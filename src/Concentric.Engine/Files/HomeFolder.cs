namespace Concentric.Engine;

/// <summary>Text that leaves the machine's user (a bug or crash report) names paths with the home folder as "~".</summary>
public static class HomeFolder
{
    /// <summary>The user's home folder; empty where the system names none.</summary>
    public static string Path => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The text with the home folder replaced by "~" wherever it starts a path.</summary>
    public static string Redact(string text) => Redact(text, Path);

    /// <summary>The text with <paramref name="home"/> replaced by "~" where it is a whole folder name, not part of a longer one.</summary>
    public static string Redact(string text, string? home)
    {
        home = System.IO.Path.TrimEndingDirectorySeparator(home ?? "");
        // No home, or the root as home, would turn every path into noise.
        if (home.Length == 0 || System.IO.Path.GetPathRoot(home) == home)
        {
            return text;
        }

        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var builder = new System.Text.StringBuilder(text.Length);
        var from = 0;
        while (true)
        {
            var at = text.IndexOf(home, from, comparison);
            if (at < 0)
            {
                break;
            }

            var end = at + home.Length;
            var starts = at == 0 || !IsNameCharacter(text[at - 1]);
            if (starts && (end == text.Length || !IsNameCharacter(text[end])))
            {
                builder.Append(text, from, at - from).Append('~');
            }
            else
            {
                builder.Append(text, from, end - from);
            }

            from = end;
        }

        return builder.Append(text, from, text.Length - from).ToString();
    }

    private static bool IsNameCharacter(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or '~' || char.IsSurrogate(c);
}
