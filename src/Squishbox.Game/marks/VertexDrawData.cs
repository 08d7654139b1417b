using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>One queued pressure-point marker: point, normal and its own copy of the marker material.</summary>
public sealed class VertexDrawData
{
    public Vec3 position;
    public Vec3 normal;
    public Material material = null!;
}
