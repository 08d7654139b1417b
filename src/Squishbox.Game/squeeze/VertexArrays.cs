using System.Runtime.InteropServices;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The vertex array and the connection array of one squeezer, built once from its vertex cache in unmanaged memory
/// that never moves or grows (neighbours hold raw addresses into it), and the map that scatters the welded vertices
/// back into the mesh's positions. Freed by <see cref="Dispose"/>; nothing may use the addresses afterwards.
/// </summary>
public sealed unsafe class VertexArrays : IDisposable
{
    private VertexData* vertices;
    private Connection* connections;
    private int* meshToVertex;

    private VertexArrays(int vertexCount, int connectionCount, int meshVertexCount)
    {
        VertexCount = vertexCount;
        ConnectionCount = connectionCount;
        MeshVertexCount = meshVertexCount;

        // At least one element each, so that an empty array still has a valid, distinct address.
        vertices = (VertexData*)NativeMemory.AllocZeroed((nuint)Math.Max(1, vertexCount), (nuint)sizeof(VertexData));
        connections = (Connection*)NativeMemory.AllocZeroed((nuint)Math.Max(1, connectionCount), (nuint)sizeof(Connection));
        meshToVertex = (int*)NativeMemory.Alloc((nuint)Math.Max(1, meshVertexCount), sizeof(int));
    }

    /// <summary>Number of vertex records (= cache entries).</summary>
    public int VertexCount { get; }

    /// <summary>Number of connection records (= neighbour indices over all entries).</summary>
    public int ConnectionCount { get; }

    /// <summary>Number of mesh vertices the write-back fills.</summary>
    public int MeshVertexCount { get; }

    /// <summary>The vertex array; valid until <see cref="Dispose"/>.</summary>
    public VertexData* Vertices => vertices != null ? vertices : throw new ObjectDisposedException(nameof(VertexArrays));

    /// <summary>The connection array; valid until <see cref="Dispose"/>.</summary>
    public Connection* Connections => connections != null ? connections : throw new ObjectDisposedException(nameof(VertexArrays));

    /// <summary>For each mesh vertex, the record it receives, or −1 for none.</summary>
    internal int* MeshToVertex => meshToVertex != null ? meshToVertex : throw new ObjectDisposedException(nameof(VertexArrays));

    /// <summary>The vertex array as a span (main thread, between passes).</summary>
    public Span<VertexData> VertexSpan => new(Vertices, VertexCount);

    /// <summary>The connection array as a span.</summary>
    public ReadOnlySpan<Connection> ConnectionSpan => new(Connections, ConnectionCount);

    /// <summary>
    /// Builds the vertex and connection arrays from a cache: record i for entry i at its rest position, its links
    /// to the entries it lists, in list order, as one block after the blocks of records 0 to i − 1. The cache is
    /// checked first (every mesh index below <paramref name="meshVertexCount"/>, every neighbour inside the cache):
    /// a defective one is refused with <see cref="InvalidDataException"/> naming <paramref name="source"/> and the
    /// first bad entry, because a bad neighbour would make the job write outside the vertex array.
    /// </summary>
    public static VertexArrays CalculateVerteciesAndConnection(VertexCache[] cache, int meshVertexCount, string source)
    {
        ArgumentNullException.ThrowIfNull(cache);
        VertexCacheFile.Check(new VertexCacheFile.Contents(meshVertexCount, cache), source);

        int linkCount = 0;
        foreach (VertexCache entry in cache)
        {
            linkCount += entry.neighboursCacheIndexes?.Length ?? 0;
        }

        var arrays = new VertexArrays(cache.Length, linkCount, meshVertexCount);
        VertexData* v = arrays.vertices;
        Connection* c = arrays.connections;
        for (int i = 0; i < cache.Length; i++)
        {
            Vec3 p = cache[i].position;
            int[] neighbours = cache[i].neighboursCacheIndexes ?? [];
            foreach (int n in neighbours)
            {
                Vec3 d = cache[n].position - p;
                *c++ = new Connection { vertexPtr = v + n, initSqrDistance = Vec3.Dot(d, d), initDistance = d };
            }

            v[i] = new VertexData { index = 0, init = p, current = p, connectionsPtr = null, connectionCount = neighbours.Length, loopIndex = 0 };
        }

        Connection* cursor = arrays.connections;
        for (int i = 0; i < cache.Length; i++)
        {
            v[i].connectionsPtr = cursor;
            cursor += v[i].connectionCount;
        }

        // Which record each mesh vertex finally receives; -1 leaves it untouched (at the origin).
        VertexCacheFile.MapMeshVertices(cache, new Span<int>(arrays.meshToVertex, meshVertexCount));

        return arrays;
    }

    /// <summary>
    /// Writes every record's <c>current</c> into <paramref name="positions"/> at the mesh indices of its cache entry,
    /// in parallel on <paramref name="pool"/>; mesh vertices that no entry covers are not written. Gives exactly what
    /// walking the records in order and writing each one's index and then its copies gives. Main thread, between passes.
    /// </summary>
    public void WriteBack(Vec3[] positions, JobWorkerPool pool, int threads = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(pool);
        if (positions.Length < MeshVertexCount)
        {
            throw new ArgumentException($"the position array holds {positions.Length} of the mesh's {MeshVertexCount} vertices", nameof(positions));
        }

        fixed (Vec3* p = positions)
        {
            pool.Run(new WriteBackJob { map = meshToVertex, vertices = Vertices, positions = p }, MeshVertexCount, threads);
        }
    }

    /// <summary>Frees the arrays.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // An array set that was never disposed is unreachable, so nothing can still hold its addresses.
    ~VertexArrays() => Free();

    private void Free()
    {
        NativeMemory.Free(vertices);
        NativeMemory.Free(connections);
        NativeMemory.Free(meshToVertex);
        vertices = null;
        connections = null;
        meshToVertex = null;
    }

    private struct WriteBackJob : IRangeJob
    {
        public int* map;
        public VertexData* vertices;
        public Vec3* positions;

        public readonly void ExecuteRange(int start, int end)
        {
            for (int m = start; m < end; m++)
            {
                int v = map[m];
                if (v >= 0)
                {
                    positions[m] = vertices[v].current;
                }
            }
        }
    }
}
