using System.Runtime.InteropServices;
using System.Text;

namespace Concentric.Desktop;

/// <summary>
/// The UI language the player chose in the system's settings, as a locale name, for where the
/// environment names none (a program started from the Windows shell or the macOS Finder). Asked of the
/// system directly: with invariant globalization the runtime's cultures know nothing of it.
/// </summary>
internal static unsafe partial class PlatformLocale
{
    private const int LOCALE_NAME_MAX_LENGTH = 85;
    private const uint CF_STRING_ENCODING_UTF8 = 0x08000100;
    private const string CORE_FOUNDATION = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    public static string? Read()
    {
        if (OperatingSystem.IsWindows())
        {
            return Windows();
        }

        return OperatingSystem.IsMacOS() ? MacOs() : null;
    }

    private static string? Windows()
    {
        var buffer = stackalloc char[LOCALE_NAME_MAX_LENGTH];
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, LOCALE_NAME_MAX_LENGTH, 0);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    // The first of the languages in the order the player put them.
    private static string? MacOs()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0)
        {
            return null;
        }

        try
        {
            if (CFArrayGetCount(languages) < 1)
            {
                return null;
            }

            var buffer = stackalloc byte[256];
            return CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), buffer, 256, CF_STRING_ENCODING_UTF8)
                ? Encoding.UTF8.GetString(buffer, new ReadOnlySpan<byte>(buffer, 256).IndexOf((byte)0))
                : null;
        }
        finally
        {
            CFRelease(languages);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static partial int LCIDToLocaleName(uint locale, char* name, int length, uint flags);

    [LibraryImport(CORE_FOUNDATION)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CORE_FOUNDATION)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CORE_FOUNDATION)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CORE_FOUNDATION)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static partial bool CFStringGetCString(nint text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CORE_FOUNDATION)]
    private static partial void CFRelease(nint value);
}
