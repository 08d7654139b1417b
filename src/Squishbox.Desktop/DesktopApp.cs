using System.Reflection;
using Squishbox.Desktop.Window;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop;

/// <summary>The windowed game: opens the window before the session is made, then runs the session in it.</summary>
public static class DesktopApp
{
    private static DesktopWindow? window;

    /// <summary>Opens the window and sound device and makes the session on them; the first scene is not loaded yet.</summary>
    public static GameSession CreateSession(GameOptions options, IEnumerable<Assembly> gameAssemblies, string? assetsRoot = null, ILogSink? logFile = null, Import.PlayerToyImports? toys = null)
    {
        if (window != null)
        {
            throw new InvalidOperationException("the window is already open");
        }

        (DesktopWindow w, GameSession session) = DesktopWindow.Open(options, gameAssemblies, assetsRoot, logFile);
        w.Toys = toys;
        window = w;
        return session;
    }

    /// <summary>Runs the session in the window made by <see cref="CreateSession"/>; returns the exit code.</summary>
    public static int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (window == null)
        {
            throw new InvalidOperationException("no window: make the session with DesktopApp.CreateSession");
        }

        return window.Run(session);
    }

    /// <summary>Closes the window and the sound device, if open.</summary>
    public static void Close()
    {
        window?.Dispose();
        window = null;
    }
}
