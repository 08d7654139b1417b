using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// A box with rounded edges and corners, centred at the origin: six face grids whose points are pulled onto an
/// inner box grown by the corner radius. The rounded band of each face is sampled at even angles, the flat part
/// coarsely. Edge vertices are shared positions between faces (weld them where that matters).
/// </summary>
public static class RoundedBox
{
    /// <summary>
    /// Builds the box with half sizes <paramref name="halfExtents"/> and corner radius <paramref name="radius"/>
    /// (at most the smallest half size), <paramref name="cornerSegments"/> steps per quarter round.
    /// </summary>
    public static MeshBuilder Build(Vector3 halfExtents, float radius, int cornerSegments, int flatSegments = 2)
    {
        float limit = MathF.Min(halfExtents.X, MathF.Min(halfExtents.Y, halfExtents.Z));
        if (radius < 0 || radius > limit)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "the corner radius must lie between 0 and the smallest half size");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(cornerSegments, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(flatSegments, 1);
        Vector3 inner = halfExtents - new Vector3(radius);
        var mesh = new MeshBuilder();
        // Each face: its normal axis and two tangent axes with (t1 × t2) = normal, so quads wind outwards.
        (Vector3 n, Vector3 t1, Vector3 t2)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach ((Vector3 n, Vector3 t1, Vector3 t2) in faces)
        {
            float[] a = Samples(Vector3.Dot(Vector3.Abs(t1), halfExtents), radius, cornerSegments, flatSegments);
            float[] b = Samples(Vector3.Dot(Vector3.Abs(t2), halfExtents), radius, cornerSegments, flatSegments);
            float depth = Vector3.Dot(Vector3.Abs(n), halfExtents);
            int start = mesh.VertexCount;
            for (int j = 0; j < b.Length; j++)
            {
                for (int i = 0; i < a.Length; i++)
                {
                    Vector3 p = n * depth + t1 * a[i] + t2 * b[j];
                    Vector3 q = Vector3.Clamp(p, -inner, inner);
                    Vector3 dir = MeshBuilder.SafeNormalize(p - q);
                    Vector3 pos = radius > 0 ? q + dir * radius : p;
                    Vector3 normal = radius > 0 ? dir : n;
                    mesh.AddVertex(pos, normal, new Vector2((float)i / (a.Length - 1), 1 - (float)j / (b.Length - 1)));
                }
            }

            for (int j = 0; j < b.Length - 1; j++)
            {
                for (int i = 0; i < a.Length - 1; i++)
                {
                    int v = start + j * a.Length + i;
                    mesh.AddQuad(v, v + 1, v + 1 + a.Length, v + a.Length);
                }
            }
        }

        return mesh;
    }

    // Coordinates across one face of half size e: the rounded bands at even angles (tan mapping), the flat middle evenly.
    private static float[] Samples(float e, float r, int cornerSegments, int flatSegments)
    {
        var list = new List<float>();
        float flat = e - r;
        for (int k = cornerSegments; k > 0; k--)
        {
            list.Add(-(flat + r * MathF.Tan(MathF.PI / 4 * k / cornerSegments)));
        }

        for (int k = 0; k <= flatSegments; k++)
        {
            list.Add(-flat + 2 * flat * k / flatSegments);
        }

        for (int k = 1; k <= cornerSegments; k++)
        {
            list.Add(flat + r * MathF.Tan(MathF.PI / 4 * k / cornerSegments));
        }

        return r <= 0 ? [-e, e] : [.. list];
    }
}
