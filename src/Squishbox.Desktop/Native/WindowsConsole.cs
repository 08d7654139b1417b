using System.Runtime.InteropServices;

namespace Squishbox.Desktop.Native;

/// <summary>
/// The Windows build is a windowed program (no console window of its own); started from a console, it attaches to
/// that console so <c>--help</c>, <c>--version</c> and the log lines still appear there.
/// </summary>
public static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
