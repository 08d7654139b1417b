using System.Collections;

namespace Squishbox.Platform;

/// <summary>Yield from a timed sequence to wait this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A running timed sequence: an enumerator stepped by the world after the frame updates.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>The sequence has ended (ran out, or was stopped).</summary>
    public bool IsDone { get; private set; }

    internal long ResumeTicks { get; set; }

    internal long ResumeFrame { get; set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the next wait; sets the resume condition from what the step yields.</summary>
    internal void Step(World world)
    {
        while (!IsDone)
        {
            if (Owner.IsDestroyed)
            {
                IsDone = true;
                return;
            }

            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                }

                continue;
            }

            object? y = top.Current;
            ResumeFrame = world.FrameCount + 1;
            switch (y)
            {
                case null:
                    ResumeTicks = 0;
                    return;
                case WaitForSeconds w:
                    ResumeTicks = world.ClockTicks + World.SecondsToTicks(w.Seconds);
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Coroutine other:
                    stack.Push(WaitFor(other));
                    continue;
                default:
                    ResumeTicks = 0;
                    return;
            }
        }
    }

    private static IEnumerator WaitFor(Coroutine other)
    {
        while (!other.IsDone)
        {
            yield return null;
        }
    }
}
