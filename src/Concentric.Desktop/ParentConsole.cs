using System.Runtime.InteropServices;

namespace Concentric.Desktop;

/// <summary>
/// On Windows the game is a GUI program, so it gets no console of its own: started from a terminal, it
/// writes into that terminal's console instead, so that --help and the store commands still answer there.
/// Started from the shell, or with its output redirected, nothing changes.
/// </summary>
internal static partial class ParentConsole
{
    private const uint ATTACH_PARENT_PROCESS = 0xFFFFFFFF;
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;
    private const uint GENERIC_READ = 0x80000000;
    private const uint GENERIC_WRITE = 0x40000000;
    private const uint FILE_SHARE_WRITE = 0x2;
    private const uint OPEN_EXISTING = 3;

    /// <summary>Attaches to the parent's console where there is one and the output goes nowhere else; call before any console output.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || IsUsable(GetStdHandle(STD_OUTPUT_HANDLE)) || !AttachConsole(ATTACH_PARENT_PROCESS))
        {
            return;
        }

        // The standard handles of a GUI program stay empty after attaching: point them at the console.
        foreach (var which in new[] { STD_OUTPUT_HANDLE, STD_ERROR_HANDLE })
        {
            if (!IsUsable(GetStdHandle(which)))
            {
                var console = CreateFileW("CONOUT$", GENERIC_READ | GENERIC_WRITE, FILE_SHARE_WRITE, 0, OPEN_EXISTING, 0, 0);
                if (IsUsable(console))
                {
                    SetStdHandle(which, console);
                }
            }
        }
    }

    private static bool IsUsable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
