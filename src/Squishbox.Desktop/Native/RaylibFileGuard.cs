using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Squishbox.Desktop.Native;

/// <summary>
/// Every file raylib writes goes through here, and only the file the game itself is saving at that moment is
/// written. raylib's built-in F12 screenshot (<c>screenshot000.png</c> in the working folder) and any other write of
/// its own are refused, so the game never leaves files in the folder it was started from. Main thread only.
/// </summary>
public static unsafe class RaylibFileGuard
{
    private static string? allowed;
    private static bool installed;

    /// <summary>Routes raylib's file writes through the guard; call once, before the window opens.</summary>
    public static void Install()
    {
        if (!installed)
        {
            Raylib.SetSaveFileDataCallback(&Save);
            installed = true;
        }
    }

    /// <summary>Runs <paramref name="write"/> (a raylib export) letting it write <paramref name="path"/> only.</summary>
    public static bool WriteThrough(string path, Func<bool> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        allowed = Path.GetFullPath(path);
        try
        {
            return write();
        }
        finally
        {
            allowed = null;
        }
    }

    /// <summary>The name raylib asked to write last, when it was refused (for tests and the log).</summary>
    public static string? LastRefused { get; private set; }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Save(sbyte* fileName, void* data, int size)
    {
        try
        {
            string name = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
            if (allowed == null || size < 0 || Path.GetFullPath(name) != allowed)
            {
                LastRefused = name;
                return false;
            }

            File.WriteAllBytes(allowed, new ReadOnlySpan<byte>(data, size));
            return true;
        }
#pragma warning disable CA1031 // nothing may cross back into native code; a failed write is reported as false
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }
}
