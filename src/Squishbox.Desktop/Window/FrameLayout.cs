using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>
/// Where the game's 9:16 frame sits inside the window: the largest 9:16 rectangle that fits, centred, with bars
/// on the other sides. Window and frame are in window pixels; <see cref="X"/>, <see cref="Y"/> are the frame's
/// top-left corner (window coordinates run down from the top).
/// </summary>
public readonly record struct FrameLayout(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    /// <summary>Fits the frame into a window; a window of zero size (minimised) still gives a 1 × 1 frame.</summary>
    public static FrameLayout Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth);
        int wh = Math.Max(1, windowHeight);
        int w, h;
        if (ww <= wh * Aspect)
        {
            w = ww;
            h = Math.Max(1, (int)MathF.Round(ww / Aspect));
            if (h > wh)
            {
                h = wh;
            }
        }
        else
        {
            h = wh;
            w = Math.Max(1, (int)MathF.Round(wh * Aspect));
            if (w > ww)
            {
                w = ww;
            }
        }

        return new FrameLayout(ww, wh, (ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>The window size to open: a 9:16 portrait window taking about 85 % of the display's height.</summary>
    public static (int Width, int Height) InitialWindow(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0)
        {
            return (540, 960);
        }

        int h = (int)(displayHeight * 0.85f);
        int w = (int)MathF.Round(h * Aspect);
        if (w > displayWidth * 0.95f)
        {
            w = (int)(displayWidth * 0.95f);
            h = (int)MathF.Round(w / Aspect);
        }

        return (Math.Max(90, w), Math.Max(160, h));
    }

    /// <summary>A window point (pixels from the top left) in frame pixels with the origin at the frame's bottom left.</summary>
    public Vec2 WindowToFrame(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);

    /// <summary>A frame point (origin bottom left) in window pixels from the top left.</summary>
    public Vec2 FrameToWindow(Vec2 frame) => new(frame.x + X, Y + Height - frame.y);

    public bool Contains(float windowX, float windowY) => windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;
}
