using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

internal static class TestMeshes
{
    /// <summary>A square in the XZ plane, facing up, <paramref name="size"/> on a side.</summary>
    public static Mesh Quad(float size)
    {
        float h = size / 2f;
        return new Mesh
        {
            vertices = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
    }
}
