/*
 * Builds small triangle meshes in code, a flat square and a closed sphere, whose index order
 * decides which side of each triangle is the front.
 */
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

    /// <summary>A closed unit UV sphere (poles on ±y), wound counter-clockwise seen from outside.</summary>
    public static Mesh UnitSphere(int segments, int rings)
    {
        var vertices = new List<Vec3>();
        for (int j = 0; j <= rings; j++)
        {
            float theta = MathF.PI * j / rings;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * i / segments;
                vertices.Add(new Vec3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)));
            }
        }

        var triangles = new List<int>();
        // Each row repeats its first vertex at the seam, hence segments + 1: 4 segments and 2
        // rings give 15 vertices and 8 triangles.
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = j * row + i, b = a + row, c = a + 1, d = b + 1;
                // In the top row a and c both lie on the pole, so this triangle would have no
                // area; the same holds for b and d in the bottom row below.
                if (j > 0)
                {
                    triangles.AddRange([a, b, c]);
                }

                if (j < rings - 1)
                {
                    triangles.AddRange([b, d, c]);
                }
            }
        }

        return new Mesh { vertices = [.. vertices], triangles = [.. triangles] };
    }
}
