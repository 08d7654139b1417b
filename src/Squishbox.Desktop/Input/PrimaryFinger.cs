using Squishbox.Platform;

namespace Squishbox.Desktop.Input;

/// <summary>
/// The left mouse button as finger 0: began on the press, moved or stationary while held (by whether the cursor
/// moved), ended on the release. A press that starts outside the game's frame is ignored until released.
/// </summary>
public sealed class PrimaryFinger
{
    private bool held;
    private bool ignored;
    private Vec2 last;

    public bool Held => held;

    /// <summary>This frame's touch of finger 0, if any.</summary>
    public FingerTouch? Step(bool buttonDown, Vec2 position, bool insideFrame)
    {
        if (!held)
        {
            if (!buttonDown)
            {
                ignored = false;
                return null;
            }

            if (!insideFrame || ignored)
            {
                ignored = true;
                return null;
            }

            held = true;
            last = position;
            return new FingerTouch(0, TouchPhase.Began, position);
        }

        if (!buttonDown)
        {
            held = false;
            return new FingerTouch(0, TouchPhase.Ended, position);
        }

        TouchPhase phase = (position - last).sqrMagnitude > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
        last = position;
        return new FingerTouch(0, phase, position);
    }
}
