using Squishbox.Platform;

namespace Squishbox.Desktop.Input;

/// <summary>
/// Extra fingers pinned with right clicks, so a mouse can squeeze with up to four fingers: a right click on empty
/// space pins the lowest free id of 1 to 3 there (began, then stationary every frame); a right click on a pinned
/// finger lifts it (ended, then gone). Positions are frame pixels, origin bottom left.
/// </summary>
public sealed class PinnedFingers
{
    public const int FirstId = 1;
    public const int LastId = 3;

    /// <summary>How close (in frame pixels) a right click must be to a pinned finger to lift it.</summary>
    public const float PickRadius = 28f;

    private readonly Pin[] pins = new Pin[LastId - FirstId + 1];

    /// <summary>Handles a right click at a point; returns false when all extra fingers are already pinned.</summary>
    public bool RightClick(Vec2 at)
    {
        for (int i = 0; i < pins.Length; i++)
        {
            if (pins[i].State is PinState.Down or PinState.Held && (pins[i].Position - at).magnitude <= PickRadius)
            {
                pins[i].State = PinState.Lifting;
                return true;
            }
        }

        for (int i = 0; i < pins.Length; i++)
        {
            if (pins[i].State == PinState.Free)
            {
                pins[i] = new Pin(at, PinState.Down);
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds this frame's touches of the pinned fingers and moves each one on to its next phase.</summary>
    public void Emit(List<FingerTouch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        for (int i = 0; i < pins.Length; i++)
        {
            ref Pin p = ref pins[i];
            switch (p.State)
            {
                case PinState.Down:
                    touches.Add(new FingerTouch(FirstId + i, TouchPhase.Began, p.Position));
                    p.State = PinState.Held;
                    break;
                case PinState.Held:
                    touches.Add(new FingerTouch(FirstId + i, TouchPhase.Stationary, p.Position));
                    break;
                case PinState.Lifting:
                    touches.Add(new FingerTouch(FirstId + i, TouchPhase.Ended, p.Position));
                    p.State = PinState.Free;
                    break;
            }
        }
    }

    /// <summary>Whether finger id (1 to 3) is pinned and where, for its marker; drawn every frame, so no list is made.</summary>
    public bool IsPinned(int id, out Vec2 position)
    {
        int i = id - FirstId;
        bool pinned = i >= 0 && i < pins.Length && pins[i].State is PinState.Down or PinState.Held;
        position = pinned ? pins[i].Position : default;
        return pinned;
    }

    private enum PinState
    {
        Free,
        Down,
        Held,
        Lifting,
    }

    private record struct Pin(Vec2 Position, PinState State);
}
