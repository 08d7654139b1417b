namespace Squishbox.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger as the platform reports it: id from 0, phase, and screen position in pixels (origin bottom left).</summary>
public readonly record struct FingerTouch(int fingerId, TouchPhase phase, Vec2 position);

/// <summary>
/// This frame's input, filled by the engine before the frame runs: from the window (mouse as finger 0, pinned
/// extra fingers) or from the script driver. Read through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly List<FingerTouch> touches = [];

    public IReadOnlyList<FingerTouch> Touches => touches;

    /// <summary>Primary pointer position in screen pixels, origin bottom left.</summary>
    public Vec2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerUp { get; set; }

    public void ClearTouches() => touches.Clear();

    public void AddTouch(FingerTouch t) => touches.Add(t);

    /// <summary>Sets the pointer for a frame: held now, and whether it was held the frame before.</summary>
    public void SetPointer(Vec2 position, bool held, bool wasHeld)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;
    }
}

/// <summary>Finger touches and the primary pointer (mouse button 0; on a touch screen the first finger).</summary>
public static class Input
{
    private static InputState State => World.Current.Services.Input;

    public static int touchCount => State.Touches.Count;

    public static FingerTouch GetTouch(int index) => State.Touches[index];

    /// <summary>Primary pointer position in pixels (origin bottom left).</summary>
    public static Vec2 mousePosition => State.PointerPosition;

    /// <summary>Pressed down in this frame (button 0 only).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;

    /// <summary>Held in this frame, including the frame it was pressed.</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    /// <summary>Released in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;
}
