using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// What each block of the mesh update reads, in blocks of <see cref="ChangedBlocks.BlockSize"/>: the record blocks a
/// block of mesh vertices is written back from, the record blocks a block of triangles takes its corners from, and
/// the triangle blocks a block of mesh vertices sums its normals from. Built once per mesh and vertex arrays; a mesh
/// whose vertex and triangle order follows its surface has short lists. A plain value over unmanaged memory, read by
/// any worker; <see cref="Free"/> once.
/// </summary>
internal readonly unsafe struct MeshBlockTables
{
    private readonly BlockLists writeBack;
    private readonly BlockLists faces;
    private readonly BlockLists normals;

    /// <param name="triangles">Three mesh vertex indices per triangle.</param>
    /// <param name="firstCorner">Per mesh vertex, where its triangles start in <paramref name="cornerTriangles"/> (one more entry at the end).</param>
    /// <param name="cornerTriangles">The triangles of each mesh vertex.</param>
    /// <param name="meshToVertex">Per mesh vertex, its record, or −1 when no record covers it.</param>
    /// <param name="meshVertexCount">Number of mesh vertices.</param>
    /// <param name="triangleCount">Number of triangles.</param>
    public MeshBlockTables(int* triangles, int* firstCorner, int* cornerTriangles, int* meshToVertex, int meshVertexCount, int triangleCount)
    {
        writeBack = BlockLists.Of(meshVertexCount, (m, reads) => AddRecord(meshToVertex[m], reads));
        faces = BlockLists.Of(triangleCount, (t, reads) =>
        {
            for (int c = 3 * t; c < 3 * t + 3; c++)
            {
                AddRecord(meshToVertex[triangles[c]], reads);
            }
        });
        normals = BlockLists.Of(meshVertexCount, (m, reads) =>
        {
            for (int k = firstCorner[m]; k < firstCorner[m + 1]; k++)
            {
                reads.Add(cornerTriangles[k] >> ChangedBlocks.BlockShift);
            }
        });
    }

    /// <summary>Whether block <paramref name="meshBlock"/> of mesh vertices reads a changed record block.</summary>
    public bool WriteBackChanged(int meshBlock, byte* changedRecords) => writeBack.AnySet(meshBlock, changedRecords);

    /// <summary>Whether block <paramref name="triangleBlock"/> of triangles reads a changed record block.</summary>
    public bool FacesChanged(int triangleBlock, byte* changedRecords) => faces.AnySet(triangleBlock, changedRecords);

    /// <summary>Whether block <paramref name="meshBlock"/> of mesh vertices sums a changed triangle block.</summary>
    public bool NormalsChanged(int meshBlock, byte* changedTriangles) => normals.AnySet(meshBlock, changedTriangles);

    /// <summary>Frees the lists; the value must not be used afterwards.</summary>
    public void Free()
    {
        writeBack.Free();
        faces.Free();
        normals.Free();
    }

    // The block of a record, for a mesh vertex that a record covers.
    private static void AddRecord(int record, SortedSet<int> reads)
    {
        if (record >= 0)
        {
            reads.Add(record >> ChangedBlocks.BlockShift);
        }
    }

    // Per block, the ascending blocks it reads, packed one list after another.
    private readonly struct BlockLists
    {
        private readonly int* start;
        private readonly int* items;

        private BlockLists(int* start, int* items)
        {
            this.start = start;
            this.items = items;
        }

        // The lists of the blocks of `count` elements, each the union of what `addReads` adds for its elements.
        public static BlockLists Of(int count, Action<int, SortedSet<int>> addReads)
        {
            int blocks = (count + ChangedBlocks.BlockSize - 1) >> ChangedBlocks.BlockShift;
            var lists = new int[blocks][];
            var reads = new SortedSet<int>();
            int total = 0;
            for (int b = 0; b < blocks; b++)
            {
                reads.Clear();
                for (int e = b << ChangedBlocks.BlockShift; e < Math.Min(count, (b + 1) << ChangedBlocks.BlockShift); e++)
                {
                    addReads(e, reads);
                }

                lists[b] = [.. reads];
                total += lists[b].Length;
            }

            int* start = (int*)NativeMemory.Alloc((nuint)(blocks + 1), sizeof(int));
            int* items = (int*)NativeMemory.Alloc((nuint)Math.Max(1, total), sizeof(int));
            int at = 0;
            for (int b = 0; b < blocks; b++)
            {
                start[b] = at;
                lists[b].CopyTo(new Span<int>(items + at, lists[b].Length));
                at += lists[b].Length;
            }

            start[blocks] = at;
            return new BlockLists(start, items);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool AnySet(int block, byte* flags)
        {
            for (int k = start[block]; k < start[block + 1]; k++)
            {
                if (flags[items[k]] != 0)
                {
                    return true;
                }
            }

            return false;
        }

        public void Free()
        {
            NativeMemory.Free(start);
            NativeMemory.Free(items);
        }
    }
}
