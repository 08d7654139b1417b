using System.Runtime.InteropServices;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Recomputes the vertex normals of a mesh whose positions change every frame, in parallel: each vertex normal is
/// the normalised sum of the area-weighted normals of the triangles that use it (or of those around its welded point,
/// see the second constructor), summed in triangle order, so the result is the same on any number of threads. Triangles are wound clockwise seen from outside (left-handed), so
/// (b − a) × (c − a) points outwards. The triangle list is fixed at construction; allocates nothing per call, except
/// that the first update by changed blocks for a set of vertex arrays builds that set's block tables.
/// </summary>
public sealed unsafe class MeshNormals : IDisposable
{
    private readonly int triangleCount;
    private int* triangles;
    private int* firstCorner;
    private int* cornerTriangles;
    private Vec3* faceNormals;
    private byte* changedFaces;
    private MeshBlockTables blockTables;

    // The vertex arrays the block tables were built for; none yet.
    private VertexArrays? blockTablesSource;

    /// <param name="triangleIndices">Three vertex indices per triangle.</param>
    /// <param name="vertexCount">Number of mesh vertices; every index must be below it.</param>
    public MeshNormals(ReadOnlySpan<int> triangleIndices, int vertexCount)
        : this(triangleIndices, vertexCount, [], 0)
    {
    }

    /// <param name="triangleIndices">Three vertex indices per triangle.</param>
    /// <param name="vertexCount">Number of mesh vertices; every index must be below it.</param>
    /// <param name="points">
    /// Per mesh vertex, the welded point it stands at (−1: a point of its own); the copies of a point along a texture
    /// seam share one normal, summed over all their triangles, so a seam shows no crease however the mesh bends.
    /// Empty: every vertex is its own point, and its normal sums the triangles that use it.
    /// </param>
    /// <param name="smoothingRings">
    /// 0: a point's normal sums the triangles at the point; 1: also those at the points next to it, which spreads a
    /// fold over two edges' width, so a crease the squeeze leaves shades as a soft ridge instead of a dark line.
    /// </param>
    public MeshNormals(ReadOnlySpan<int> triangleIndices, int vertexCount, ReadOnlySpan<int> points, int smoothingRings)
    {
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException("the triangle list's length is not a multiple of 3", nameof(triangleIndices));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(smoothingRings);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(smoothingRings, 1);
        foreach (int i in triangleIndices)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ArgumentException($"triangle index {i} is outside the mesh's {vertexCount} vertices", nameof(triangleIndices));
            }
        }

        if (points.Length != 0 && points.Length != vertexCount)
        {
            throw new ArgumentException($"the points name {points.Length} mesh vertices, not {vertexCount}", nameof(points));
        }

        VertexCount = vertexCount;
        triangleCount = triangleIndices.Length / 3;
        int corners = triangleIndices.Length;
        triangles = (int*)NativeMemory.Alloc((nuint)Math.Max(1, corners), sizeof(int));
        triangleIndices.CopyTo(new Span<int>(triangles, corners));
        faceNormals = (Vec3*)NativeMemory.Alloc((nuint)Math.Max(1, triangleCount), (nuint)sizeof(Vec3));
        changedFaces = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, (triangleCount + ChangedBlocks.BlockSize - 1) >> ChangedBlocks.BlockShift));
        firstCorner = (int*)NativeMemory.AllocZeroed((nuint)(vertexCount + 1), sizeof(int));
        if (points.Length == 0 && smoothingRings == 0)
        {
            CornersOfEachVertex(corners);
        }
        else
        {
            TrianglesAroundEachPoint(triangleIndices, points, smoothingRings);
        }
    }

    /// <summary>
    /// The normals of a squeezed toy's mesh: the copies of each welded point of <paramref name="arrays"/> share one
    /// normal, summed over the triangles at the point and at the points next to it.
    /// </summary>
    public static MeshNormals ForSqueezedMesh(ReadOnlySpan<int> triangleIndices, VertexArrays arrays)
    {
        ArgumentNullException.ThrowIfNull(arrays);
        return new MeshNormals(triangleIndices, arrays.MeshVertexCount, new ReadOnlySpan<int>(arrays.MeshToVertex, arrays.MeshVertexCount), SqueezedSmoothingRings);
    }

    /// <summary>The smoothing of <see cref="ForSqueezedMesh"/>: a point's own triangles and its neighbours'.</summary>
    public const int SqueezedSmoothingRings = 1;

    // For each vertex, the triangles that use it, ascending (a triangle using a vertex twice is listed twice).
    private void CornersOfEachVertex(int corners)
    {
        cornerTriangles = (int*)NativeMemory.Alloc((nuint)Math.Max(1, corners), sizeof(int));
        for (int c = 0; c < corners; c++)
        {
            firstCorner[triangles[c] + 1]++;
        }

        for (int v = 0; v < VertexCount; v++)
        {
            firstCorner[v + 1] += firstCorner[v];
        }

        var fill = new int[VertexCount];
        for (int c = 0; c < corners; c++)
        {
            int v = triangles[c];
            cornerTriangles[firstCorner[v] + fill[v]++] = c / 3;
        }
    }

    // For each vertex, the triangles at its point (and at the points next to it), each once, ascending. The points
    // next to a point are the other corners of its triangles, so a point's triangles and theirs are gathered by
    // walking the corners of its own; flat tables throughout, since a player's model may have 100,000 points.
    private void TrianglesAroundEachPoint(ReadOnlySpan<int> triangleIndices, ReadOnlySpan<int> points, int smoothingRings)
    {
        int vertexCount = VertexCount;
        var pointOf = new int[vertexCount];
        int pointCount = 0;
        for (int v = 0; v < vertexCount; v++)
        {
            int p = points.Length == 0 ? -1 : points[v];
            pointOf[v] = p;
            pointCount = Math.Max(pointCount, p + 1);
        }

        for (int v = 0; v < vertexCount; v++)
        {
            if (pointOf[v] < 0)
            {
                pointOf[v] = pointCount++;
            }
        }

        // The triangles at each point's corners, ascending (a triangle with two corners at one point is there twice).
        var atFirst = new int[pointCount + 1];
        for (int c = 0; c < triangleIndices.Length; c++)
        {
            atFirst[pointOf[triangleIndices[c]] + 1]++;
        }

        for (int p = 0; p < pointCount; p++)
        {
            atFirst[p + 1] += atFirst[p];
        }

        var at = new int[triangleIndices.Length];
        var fill = new int[pointCount];
        for (int c = 0; c < triangleIndices.Length; c++)
        {
            int p = pointOf[triangleIndices[c]];
            at[atFirst[p] + fill[p]++] = c / 3;
        }

        // Each point's gathered triangles, each once: its own, and with smoothing those at every corner of its own.
        var listFirst = new int[pointCount + 1];
        var gathered = new List<int>(smoothingRings > 0 ? at.Length * 7 : at.Length);
        var seenBy = new int[Math.Max(1, triangleCount)];
        Array.Fill(seenBy, -1);
        for (int p = 0; p < pointCount; p++)
        {
            int from = gathered.Count;
            AddTrianglesAt(p, p);
            for (int i = atFirst[p]; smoothingRings > 0 && i < atFirst[p + 1]; i++)
            {
                for (int k = 0; k < 3; k++)
                {
                    AddTrianglesAt(pointOf[triangleIndices[3 * at[i] + k]], p);
                }
            }

            CollectionsMarshal.AsSpan(gathered)[from..].Sort();
            listFirst[p + 1] = gathered.Count;
        }

        void AddTrianglesAt(int q, int p)
        {
            for (int j = atFirst[q]; j < atFirst[q + 1]; j++)
            {
                if (seenBy[at[j]] != p)
                {
                    seenBy[at[j]] = p;
                    gathered.Add(at[j]);
                }
            }
        }

        long total = 0;
        for (int v = 0; v < vertexCount; v++)
        {
            int p = pointOf[v];
            total += listFirst[p + 1] - listFirst[p];
            firstCorner[v + 1] = checked((int)total);
        }

        cornerTriangles = (int*)NativeMemory.Alloc((nuint)Math.Max(1, total), sizeof(int));
        ReadOnlySpan<int> all = CollectionsMarshal.AsSpan(gathered);
        for (int v = 0; v < vertexCount; v++)
        {
            int p = pointOf[v];
            all[listFirst[p]..listFirst[p + 1]].CopyTo(new Span<int>(cornerTriangles + firstCorner[v], listFirst[p + 1] - listFirst[p]));
        }
    }

    /// <summary>Number of mesh vertices.</summary>
    public int VertexCount { get; }

    /// <summary>
    /// Writes the normal of every vertex into <paramref name="normals"/> from <paramref name="positions"/>; a vertex
    /// that no triangle uses, or whose triangles have no area, gets (0, 0, 0). Main thread, on <paramref name="pool"/>.
    /// </summary>
    public void Recalculate(Vec3[] positions, Vec3[] normals, JobWorkerPool pool, int threads = int.MaxValue)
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
            pool.Run(new FaceJob { triangles = triangles, positions = p, faceNormals = faceNormals }, triangleCount, threads);
            pool.Run(new VertexJob { firstCorner = firstCorner, cornerTriangles = cornerTriangles, faceNormals = faceNormals, normals = n }, VertexCount, threads);
        }
    }

    /// <summary>
    /// The squeezer's mesh update in two passes instead of three: the write-back of <paramref name="source"/> into
    /// <paramref name="positions"/> (as <see cref="VertexArrays.WriteBack"/>) runs alongside the face normals, which
    /// read the same records directly, and then the vertex normals. Gives exactly the positions and normals of
    /// <see cref="VertexArrays.WriteBack"/> followed by <see cref="Recalculate(Vec3[], Vec3[], JobWorkerPool)"/>.
    /// </summary>
    public void WriteBackAndRecalculate(VertexArrays source, Vec3[] positions, Vec3[] normals, JobWorkerPool pool, int threads = int.MaxValue)
        => Update(source, positions, normals, pool, null, threads);

    /// <summary>
    /// The squeezer's mesh update after the first: like <see cref="WriteBackAndRecalculate(VertexArrays, Vec3[], Vec3[], JobWorkerPool)"/>,
    /// but only the blocks of mesh vertices, triangles and normals that read a record block marked in
    /// <paramref name="changed"/> are redone; the others already hold exactly what redoing them would give, provided
    /// every record written since the last update of these arrays (by this method or the full one) is marked. Gives
    /// the same positions and normals as the full update.
    /// </summary>
    public void WriteBackAndRecalculate(VertexArrays source, Vec3[] positions, Vec3[] normals, JobWorkerPool pool, ChangedBlocks changed, int threads = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(changed);
        Update(source, positions, normals, pool, changed, threads);
    }

    // Both updates: every block without `changed`, else only those that read a marked record block.
    private void Update(VertexArrays source, Vec3[] positions, Vec3[] normals, JobWorkerPool pool, ChangedBlocks? changed, int threads)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(pool);
        ObjectDisposedException.ThrowIf(triangles == null, this);
        if (source.MeshVertexCount != VertexCount || positions.Length < VertexCount || normals.Length < VertexCount)
        {
            throw new ArgumentException($"the vertex arrays, positions and normals need {VertexCount} mesh vertices each");
        }

        MeshBlockTables tables = default;
        if (changed != null)
        {
            if (changed.BlockCount != (source.VertexCount + ChangedBlocks.BlockSize - 1) >> ChangedBlocks.BlockShift)
            {
                throw new ArgumentException($"the changed blocks cover {changed.BlockCount} blocks, not the {source.VertexCount} records'", nameof(changed));
            }

            if (!ReferenceEquals(blockTablesSource, source))
            {
                FreeBlockTables();
                blockTables = new MeshBlockTables(triangles, firstCorner, cornerTriangles, source.MeshToVertex, VertexCount, triangleCount);
                blockTablesSource = source;
            }

            tables = blockTables;
        }

        byte* changedRecords = changed != null ? changed.Flags : null;
        byte* faceMarks = changed != null ? changedFaces : null;
        fixed (Vec3* p = positions)
        fixed (Vec3* n = normals)
        {
            var first = new WriteBackAndFaceJob
            {
                map = source.MeshToVertex,
                vertices = source.Vertices,
                positions = p,
                meshVertexCount = VertexCount,
                triangles = triangles,
                triangleCount = triangleCount,
                faceNormals = faceNormals,
                tables = tables,
                changedRecords = changedRecords,
                changedFaces = faceMarks,
            };
            pool.Run(first, Math.Max(VertexCount, triangleCount), threads);
            var vertex = new VertexJob
            {
                firstCorner = firstCorner,
                cornerTriangles = cornerTriangles,
                faceNormals = faceNormals,
                normals = n,
                tables = tables,
                changedFaces = faceMarks,
            };
            pool.Run(vertex, VertexCount, threads);
        }
    }

    /// <summary>Frees the triangle tables.</summary>
    public void Dispose()
    {
        FreeBlockTables();
        NativeMemory.Free(changedFaces);
        changedFaces = null;
        NativeMemory.Free(triangles);
        NativeMemory.Free(firstCorner);
        NativeMemory.Free(cornerTriangles);
        NativeMemory.Free(faceNormals);
        triangles = null;
        firstCorner = null;
        cornerTriangles = null;
        faceNormals = null;
    }

    private void FreeBlockTables()
    {
        if (blockTablesSource != null)
        {
            blockTables.Free();
            blockTables = default;
            blockTablesSource = null;
        }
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

    private struct WriteBackAndFaceJob : IRangeJob
    {
        public int* map;
        public VertexData* vertices;
        public Vec3* positions;
        public int meshVertexCount;
        public int* triangles;
        public int triangleCount;
        public Vec3* faceNormals;

        public MeshBlockTables tables;

        // Without these, every block is redone.
        public byte* changedRecords;
        public byte* changedFaces;

        // Ranges start on a block (a work item is one block).
        public readonly void ExecuteRange(int start, int end)
        {
            for (int first = start; first < end; first += ChangedBlocks.BlockSize)
            {
                int block = first >> ChangedBlocks.BlockShift;
                int stop = Math.Min(end, first + ChangedBlocks.BlockSize);
                if (first < meshVertexCount && (changedRecords == null || tables.WriteBackChanged(block, changedRecords)))
                {
                    for (int m = first; m < stop && m < meshVertexCount; m++)
                    {
                        int v = map[m];
                        if (v >= 0)
                        {
                            positions[m] = vertices[v].current;
                        }
                    }
                }

                if (first < triangleCount)
                {
                    bool redo = changedRecords == null || tables.FacesChanged(block, changedRecords);
                    if (redo)
                    {
                        for (int t = first; t < stop && t < triangleCount; t++)
                        {
                            Vec3 a = At(triangles[3 * t]);
                            Vec3 b = At(triangles[3 * t + 1]);
                            Vec3 c = At(triangles[3 * t + 2]);
                            faceNormals[t] = Vec3.Cross(b - a, c - a);
                        }
                    }

                    if (changedFaces != null)
                    {
                        changedFaces[block] = redo ? (byte)1 : (byte)0;
                    }
                }
            }
        }

        // The value the write-back gives the mesh vertex: its record's position, or the origin it keeps when uncovered.
        private readonly Vec3 At(int meshVertex)
        {
            int v = map[meshVertex];
            return v >= 0 ? vertices[v].current : positions[meshVertex];
        }
    }

    private struct VertexJob : IRangeJob
    {
        public int* firstCorner;
        public int* cornerTriangles;
        public Vec3* faceNormals;
        public Vec3* normals;
        public MeshBlockTables tables;

        // Without it, every block is redone.
        public byte* changedFaces;

        // Ranges start on a block (a work item is one block).
        public readonly void ExecuteRange(int start, int end)
        {
            for (int first = start; first < end; first += ChangedBlocks.BlockSize)
            {
                if (changedFaces == null || tables.NormalsChanged(first >> ChangedBlocks.BlockShift, changedFaces))
                {
                    Normals(first, Math.Min(end, first + ChangedBlocks.BlockSize));
                }
            }
        }

        private readonly void Normals(int start, int end)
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
