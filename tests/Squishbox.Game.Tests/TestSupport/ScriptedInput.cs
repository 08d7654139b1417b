using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>Input a test sets before each frame: the primary pointer (held where, or up) and finger touches.</summary>
internal sealed class ScriptedInput : IInputProvider
{
    public Vec2 Pointer { get; set; }

    public bool Held { get; set; }

    public List<FingerTouch> Touches { get; } = [];

    public void Fill(World world, RawInput input)
    {
        input.PointerPosition = Pointer;
        input.PointerHeld = Held;
        input.Touches.AddRange(Touches);
    }
}
