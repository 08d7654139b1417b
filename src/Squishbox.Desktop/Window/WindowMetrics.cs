using Raylib_cs;

namespace Squishbox.Desktop.Window;

/// <summary>
/// The window's sizes in the two units that matter. The game draws in framebuffer pixels (sharp on a scaled display:
/// a Retina Mac gives twice as many pixels as points). Placing and sizing the window is in screen units, which
/// <c>SetWindowSize</c>, <c>GetWindowPosition</c> and the display sizes use: points on macOS, pixels elsewhere.
/// raylib reports the mouse in its "screen" units, so its position is scaled to pixels too. Main thread only.
/// </summary>
public static class WindowMetrics
{
    /// <summary>Framebuffer pixels per raylib screen unit (2 on a Retina Mac, 1 where raylib works in pixels).</summary>
    public static float PixelsPerScreenUnit
    {
        get
        {
            int w = Raylib.GetScreenWidth();
            return w > 0 && Raylib.GetRenderWidth() > 0 ? Raylib.GetRenderWidth() / (float)w : 1f;
        }
    }

    /// <summary>The drawable area in framebuffer pixels.</summary>
    public static (int Width, int Height) Pixels => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The mouse in framebuffer pixels from the window's top left.</summary>
    public static System.Numerics.Vector2 Mouse => Raylib.GetMousePosition() * PixelsPerScreenUnit;

    /// <summary>The inside of the window in screen units.</summary>
    public static ScreenRect WindowRect()
    {
        System.Numerics.Vector2 p = Raylib.GetWindowPosition();
        (int w, int h) = OperatingSystem.IsMacOS() ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : Pixels;
        return new ScreenRect((int)p.X, (int)p.Y, w, h);
    }

    /// <summary>Every display, in screen units, the first one first.</summary>
    public static List<ScreenRect> Displays()
    {
        var all = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 p = Raylib.GetMonitorPosition(i);
            all.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return all;
    }

    /// <summary>
    /// Handles window events for up to half a second until the window has <paramref name="s"/>'s size: a window
    /// manager carries out a resize in its own time, and raylib reads the size from the events.
    /// </summary>
    public static void WaitForSize(WindowState s)
    {
        for (int i = 0; i < 25 && WindowRect() is var r && (r.Width != s.Width || r.Height != s.Height); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(20);
        }
    }

    /// <summary>Moves and sizes the window (screen units).</summary>
    public static void Apply(WindowState s)
    {
        Raylib.SetWindowSize(s.Width, s.Height);
        Raylib.SetWindowPosition(s.X, s.Y);
    }
}
