using System.Runtime.InteropServices;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Recomputes the vertex normals of a mesh whose positions change every frame, in parallel: each vertex normal is
/// the normalised sum of the area-weighted normals of the triangles that use it, summed in triangle order, so the
/// result is the same on any number of threads. Triangles are wound clockwise seen from outside (left-handed), so
/// (b − a) × (c − a) points outwards. The triangle list is fixed at construction; allocates nothing per call.
/// </summary>
public sealed unsafe class MeshNormals : IDisposable
{
    private readonly int triangleCount;
    private int* triangles;
    private int* firstCorner;
    private int* cornerTriangles;
    private Vec3* faceNormals;

    /// <param name="triangleIndices">Three vertex indices per triangle.</param>
    /// <param name="vertexCount">Number of mesh vertices; every index must be below it.</param>
    public MeshNormals(ReadOnlySpan<int> triangleIndices, int vertexCount)
    {
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException("the triangle list's length is not a multiple of 3", nameof(triangleIndices));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        foreach (int i in triangleIndices)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ArgumentException($"triangle index {i} is outside the mesh's {vertexCount} vertices", nameof(triangleIndices));
            }
        }

        VertexCount = vertexCount;
        triangleCount = triangleIndices.Length / 3;
        int corners = triangleIndices.Length;
        triangles = (int*)NativeMemory.Alloc((nuint)Math.Max(1, corners), sizeof(int));
        triangleIndices.CopyTo(new Span<int>(triangles, corners));
        faceNormals = (Vec3*)NativeMemory.Alloc((nuint)Math.Max(1, triangleCount), (nuint)sizeof(Vec3));

        // For each vertex, the triangles that use it, ascending (a triangle using a vertex twice is listed twice).
        firstCorner = (int*)NativeMemory.AllocZeroed((nuint)(vertexCount + 1), sizeof(int));
        cornerTriangles = (int*)NativeMemory.Alloc((nuint)Math.Max(1, corners), sizeof(int));
        for (int c = 0; c < corners; c++)
        {
            firstCorner[triangles[c] + 1]++;
        }

        for (int v = 0; v < vertexCount; v++)
        {
            firstCorner[v + 1] += firstCorner[v];
        }

        var fill = new int[vertexCount];
        for (int c = 0; c < corners; c++)
        {
            int v = triangles[c];
            cornerTriangles[firstCorner[v] + fill[v]++] = c / 3;
        }
    }

    /// <summary>Number of mesh vertices.</summary>
    public int VertexCount { get; }

    /// <summary>
    /// Writes the normal of every vertex into <paramref name="normals"/> from <paramref name="positions"/>; a vertex
    /// that no triangle uses, or whose triangles have no area, gets (0, 0, 0). Main thread, on <paramref name="pool"/>.
    /// </summary>
    public void Recalculate(Vec3[] positions, Vec3[] normals, JobWorkerPool pool)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(pool);
        ObjectDisposedException.ThrowIf(triangles == null, this);
        if (positions.Length < VertexCount || normals.Length < VertexCount)
        {
            throw new ArgumentException($"positions and normals need {VertexCount} elements each");
        }

        fixed (Vec3* p = positions)
        fixed (Vec3* n = normals)
        {
            pool.Run(new FaceJob { triangles = triangles, positions = p, faceNormals = faceNormals }, triangleCount);
            pool.Run(new VertexJob { firstCorner = firstCorner, cornerTriangles = cornerTriangles, faceNormals = faceNormals, normals = n }, VertexCount);
        }
    }

    /// <summary>Frees the triangle tables.</summary>
    public void Dispose()
    {
        NativeMemory.Free(triangles);
        NativeMemory.Free(firstCorner);
        NativeMemory.Free(cornerTriangles);
        NativeMemory.Free(faceNormals);
        triangles = null;
        firstCorner = null;
        cornerTriangles = null;
        faceNormals = null;
    }

    private struct FaceJob : IRangeJob
    {
        public int* triangles;
        public Vec3* positions;
        public Vec3* faceNormals;

        public readonly void ExecuteRange(int start, int end)
        {
            for (int t = start; t < end; t++)
            {
                Vec3 a = positions[triangles[3 * t]];
                Vec3 b = positions[triangles[3 * t + 1]];
                Vec3 c = positions[triangles[3 * t + 2]];
                faceNormals[t] = Vec3.Cross(b - a, c - a);
            }
        }
    }

    private struct VertexJob : IRangeJob
    {
        public int* firstCorner;
        public int* cornerTriangles;
        public Vec3* faceNormals;
        public Vec3* normals;

        public readonly void ExecuteRange(int start, int end)
        {
            for (int v = start; v < end; v++)
            {
                Vec3 sum = Vec3.zero;
                for (int k = firstCorner[v]; k < firstCorner[v + 1]; k++)
                {
                    sum = sum + faceNormals[cornerTriangles[k]];
                }

                // No length threshold: the triangles of a small, finely divided toy have tiny normals.
                float m = sum.magnitude;
                normals[v] = m > 0f ? sum / m : Vec3.zero;
            }
        }
    }
}
