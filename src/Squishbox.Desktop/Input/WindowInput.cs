using Raylib_cs;
using Squishbox.Desktop.Window;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Input;

/// <summary>
/// The window's mouse as the game's pointer and fingers (raylib has no touch under GLFW): the left button is the
/// primary pointer and finger 0, right clicks pin fingers 1 to 3; the wheel and the up and down arrows scroll lists.
/// Coordinates are frame pixels, origin bottom left.
/// </summary>
public sealed class WindowInput : IInputProvider
{
    private readonly PrimaryFinger primary = new();

    public PinnedFingers Pins { get; } = new();

    /// <summary>The frame's place in the window (set by the window loop before each frame).</summary>
    public FrameLayout Layout { get; set; } = FrameLayout.Fit(1080, 1920);

    /// <summary>While true (an overlay is open) the mouse does not reach the game.</summary>
    public bool Blocked { get; set; }

    /// <summary>The cursor in frame pixels (origin bottom left) as of the last frame.</summary>
    public Vec2 Cursor { get; private set; }

    public void Fill(World world, RawInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        System.Numerics.Vector2 m = WindowMetrics.Mouse;
        Vec2 p = Layout.WindowToFrame(m.X, m.Y);
        Cursor = p;
        bool inside = Layout.Contains(m.X, m.Y);
        bool left = !Blocked && Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!Blocked && inside && Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            Pins.RightClick(p);
        }

        FingerTouch? f = primary.Step(left, p, inside);
        if (f is FingerTouch t)
        {
            input.Touches.Add(t);
        }

        Pins.Emit(input.Touches);
        input.PointerPosition = p;
        input.PointerHeld = primary.Held;
        if (!Blocked)
        {
            input.Wheel = inside ? Raylib.GetMouseWheelMove() : 0;
            input.Arrows = Pressed(KeyboardKey.Down) - Pressed(KeyboardKey.Up);
        }
    }

    // A press or a key repeat of the held key this frame.
    private static int Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key) ? 1 : 0;
}
