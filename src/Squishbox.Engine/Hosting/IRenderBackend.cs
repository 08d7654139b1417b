using Squishbox.Platform;

namespace Squishbox.Engine.Hosting;

/// <summary>Draws a frame of the world: its renderers, this frame's draw queue, the user interface and labels.</summary>
public interface IRenderBackend
{
    void Render(World world);
}

/// <summary>Draws nothing; counts what it was given, so tests can see that draws were submitted.</summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    public int Frames { get; private set; }

    public int LastQueuedDraws { get; private set; }

    public List<DrawRequest> LastDraws { get; } = [];

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Frames++;
        LastQueuedDraws = world.DrawQueue.Count;
        LastDraws.Clear();
        LastDraws.AddRange(world.DrawQueue);
    }
}

/// <summary>This frame's raw input before the interface takes its share: the pointer and the fingers.</summary>
public sealed class RawInput
{
    public Vec2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public List<FingerTouch> Touches { get; } = [];

    /// <summary>Mouse-wheel notches turned this frame, positive away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>Up and down arrow presses this frame (key repeats included), positive for down.</summary>
    public int Arrows { get; set; }

    /// <summary>Clears what only lasts a frame (fingers, wheel, arrows) before the provider fills the next one.</summary>
    public void BeginFrame()
    {
        Touches.Clear();
        Wheel = 0;
        Arrows = 0;
    }
}

/// <summary>Fills the raw input of a frame (the window, or a script).</summary>
public interface IInputProvider
{
    void Fill(World world, RawInput input);
}
