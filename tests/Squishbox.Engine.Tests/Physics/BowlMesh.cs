/*
 * Builds the bowl from rings of vertices, bottom to rim, and joins neighbouring rings with
 * triangles. The bottom lies at y = 0 and the rim at y = radius. It needs at least one ring, as
 * the angle is divided by that count.
 */
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

/// <summary>A half sphere open at the top, its faces turned inwards (a bowl to drop things into).</summary>
internal static class BowlMesh
{
    public static Mesh Create(float radius, int segments, int rings)
    {
        var v = new List<Vec3>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI / 2f * r / rings; // 0 at the bottom, 90° at the rim
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                v.Add(new Vec3(MathF.Sin(polar) * MathF.Cos(a) * radius, radius - MathF.Cos(polar) * radius, MathF.Sin(polar) * MathF.Sin(a) * radius));
            }
        }

        var t = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * segments + s;
                // The remainder joins the last segment to the first: with 16 segments, s = 15
                // leads back to 0.
                int b = r * segments + (s + 1) % segments;
                int c = a + segments;
                int d = b + segments;
                // The vertices of ring 0 all coincide at the bottom, so this triangle would have
                // no area there.
                if (r > 0)
                {
                    t.AddRange([a, b, c]);
                }

                t.AddRange([b, d, c]);
            }
        }

        return new Mesh { vertices = [.. v], triangles = [.. t] };
    }
}
