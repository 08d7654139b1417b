using System.Runtime.InteropServices;

namespace Squishbox.Desktop.Native;

/// <summary>
/// Finds out, before the window is asked for, whether there is a display to open it on. The window library crashes
/// the process when it cannot reach one, so on Linux the X display is opened and closed once here first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Why no window can be opened here (one line), or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display: DISPLAY is not set (run with --headless to play without a window)";
        }

        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"cannot open the display '{display}' (run with --headless to play without a window)";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no X11 library to open a window on the display '{display}' (run with --headless to play without a window)";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
