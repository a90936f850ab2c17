namespace Concentric.Engine;

/// <summary>
/// The rule for addresses the game may hand to the system: absolute http or https, a host, no user
/// name or password, no spaces or control characters, at most <see cref="MAX_LENGTH"/> characters.
/// </summary>
public static class SafeAddress
{
    public const int MAX_LENGTH = 2048;

    /// <summary>The address in its escaped absolute form, or the reason it is refused.</summary>
    public static bool TryNormalize(string? address, out string normalized, out string problem)
    {
        normalized = "";
        if (string.IsNullOrEmpty(address))
        {
            problem = "the address is empty";
            return false;
        }

        if (address.Length > MAX_LENGTH)
        {
            problem = $"the address is longer than {MAX_LENGTH} characters";
            return false;
        }

        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                problem = "the address holds spaces or control characters";
                return false;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            problem = "the address is not an absolute web address";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"the scheme '{uri.Scheme}' is not http or https";
            return false;
        }

        if (uri.UserInfo.Length > 0 || AuthorityOf(address).Contains('@', StringComparison.Ordinal))
        {
            problem = "the address carries a user name or password";
            return false;
        }

        if (uri.Host.Length == 0)
        {
            problem = "the address names no host";
            return false;
        }

        normalized = uri.AbsoluteUri;
        problem = "";
        return true;
    }

    // The part between "//" and the path: an '@' there, even an empty user name, names a user.
    private static string AuthorityOf(string address)
    {
        var start = address.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
        {
            return "";
        }

        start += 2;
        var end = address.IndexOfAny(['/', '?', '#', '\\'], start);
        return end < 0 ? address[start..] : address[start..end];
    }
}
