namespace Squishbox.Desktop.Window;

/// <summary>A rectangle in screen units (a display, or the inside of a window), top left and size.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>The area this rectangle shares with another (0 when apart).</summary>
    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(X + (long)Width, o.X + (long)o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + (long)Height, o.Y + (long)o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: where it was last time when that place can still be seen and grabbed, else the default
/// window (a 9:16 portrait window centred on the first display). Pure arithmetic in screen units, so it is tested
/// without a window.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top strip must lie on one display for the player to reach it and drag it.</summary>
    public const int GrabWidth = 80, GrabHeight = 40;

    /// <summary>The default window on a display: 9:16, about 85 % of its height, centred.</summary>
    public static WindowState Default(ScreenRect display)
    {
        (int w, int h) = FrameLayout.InitialWindow(display.Width, display.Height);
        return Centred(display, w, h, fullscreen: false);
    }

    /// <summary>
    /// The saved state when a strip at the top of the window (<see cref="GrabWidth"/> × <see cref="GrabHeight"/> or the
    /// whole width) lies on some display, with its size brought within that display; a saved window off every display
    /// keeps its size (within the first display) and full-screen state, centred on the first display.
    /// </summary>
    public static WindowState Place(WindowState? saved, IReadOnlyList<ScreenRect> displays)
    {
        ArgumentNullException.ThrowIfNull(displays);
        ScreenRect first = displays.Count > 0 ? displays[0] : new ScreenRect(0, 0, 0, 0);
        if (saved is not WindowState s)
        {
            return Default(first);
        }

        var strip = new ScreenRect(s.X, s.Y, s.Width, Math.Min(s.Height, GrabHeight));
        long needed = Math.Min(GrabWidth, s.Width) * (long)Math.Min(GrabHeight, s.Height);
        foreach (ScreenRect d in displays)
        {
            if (strip.Overlap(d) >= needed)
            {
                (int w, int h) = Within(d, s.Width, s.Height);
                return s with { Width = w, Height = h };
            }
        }

        (int cw, int ch) = Within(first, s.Width, s.Height);
        return Centred(first, cw, ch, s.Fullscreen);
    }

    private static (int W, int H) Within(ScreenRect d, int w, int h) =>
        d.Width <= 0 || d.Height <= 0
            ? (w, h)
            : (Math.Clamp(w, WindowState.MinWidth, Math.Max(WindowState.MinWidth, d.Width)), Math.Clamp(h, WindowState.MinHeight, Math.Max(WindowState.MinHeight, d.Height)));

    private static WindowState Centred(ScreenRect d, int w, int h, bool fullscreen) =>
        new(d.X + (d.Width - w) / 2, d.Y + (d.Height - h) / 2, w, h, fullscreen);
}
