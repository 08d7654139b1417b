using System.Runtime.InteropServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// What each block of the mesh update reads, in blocks of <see cref="ChangedBlocks.BlockSize"/>: the record blocks a
/// block of mesh vertices is written back from, the record blocks a block of triangles takes its corners from, and
/// the triangle blocks a block of mesh vertices sums its normals from. Built once per mesh and vertex arrays; a mesh
/// whose vertex and triangle order follows its surface has short lists. Unmanaged, read by any worker.
/// </summary>
internal sealed unsafe class MeshBlockTables : IDisposable
{
    private Reads reads;

    /// <param name="triangles">Three mesh vertex indices per triangle.</param>
    /// <param name="firstCorner">Per mesh vertex, where its triangles start in <paramref name="cornerTriangles"/> (one more entry at the end).</param>
    /// <param name="cornerTriangles">The triangles of each mesh vertex.</param>
    /// <param name="meshToVertex">Per mesh vertex, its record, or −1 when no record covers it.</param>
    /// <param name="meshVertexCount">Number of mesh vertices.</param>
    /// <param name="triangleCount">Number of triangles.</param>
    public MeshBlockTables(int* triangles, int* firstCorner, int* cornerTriangles, int* meshToVertex, int meshVertexCount, int triangleCount)
    {
        const int Shift = ChangedBlocks.BlockShift;
        int meshBlocks = (meshVertexCount + ChangedBlocks.BlockSize - 1) >> Shift;
        int triangleBlocks = (triangleCount + ChangedBlocks.BlockSize - 1) >> Shift;
        var set = new SortedSet<int>();
        var lists = new List<int>[meshBlocks];
        for (int b = 0; b < meshBlocks; b++)
        {
            set.Clear();
            for (int m = b << Shift; m < Math.Min(meshVertexCount, (b + 1) << Shift); m++)
            {
                if (meshToVertex[m] >= 0)
                {
                    set.Add(meshToVertex[m] >> Shift);
                }
            }

            lists[b] = [.. set];
        }

        var writeBack = new BlockLists(lists);

        lists = new List<int>[triangleBlocks];
        for (int b = 0; b < triangleBlocks; b++)
        {
            set.Clear();
            for (int c = 3 * (b << Shift); c < 3 * Math.Min(triangleCount, (b + 1) << Shift); c++)
            {
                int v = meshToVertex[triangles[c]];
                if (v >= 0)
                {
                    set.Add(v >> Shift);
                }
            }

            lists[b] = [.. set];
        }

        var faces = new BlockLists(lists);

        lists = new List<int>[meshBlocks];
        for (int b = 0; b < meshBlocks; b++)
        {
            set.Clear();
            for (int k = firstCorner[b << Shift]; k < firstCorner[Math.Min(meshVertexCount, (b + 1) << Shift)]; k++)
            {
                set.Add(cornerTriangles[k] >> Shift);
            }

            lists[b] = [.. set];
        }

        reads = new Reads(writeBack, faces, new BlockLists(lists));
    }

    /// <summary>The lists, as a plain value the jobs can hold; valid until <see cref="Dispose"/>.</summary>
    public Reads Lists => reads;

    public void Dispose()
    {
        reads.Free();
        reads = default;
    }

    /// <summary>The three block lists.</summary>
    internal readonly struct Reads
    {
        private readonly BlockLists writeBack;
        private readonly BlockLists faces;
        private readonly BlockLists normals;

        public Reads(BlockLists writeBack, BlockLists faces, BlockLists normals)
        {
            this.writeBack = writeBack;
            this.faces = faces;
            this.normals = normals;
        }

        /// <summary>Whether block <paramref name="meshBlock"/> of mesh vertices reads a changed record block.</summary>
        public bool WriteBackChanged(int meshBlock, byte* changedRecords) => writeBack.AnySet(meshBlock, changedRecords);

        /// <summary>Whether block <paramref name="triangleBlock"/> of triangles reads a changed record block.</summary>
        public bool FacesChanged(int triangleBlock, byte* changedRecords) => faces.AnySet(triangleBlock, changedRecords);

        /// <summary>Whether block <paramref name="meshBlock"/> of mesh vertices sums a changed triangle block.</summary>
        public bool NormalsChanged(int meshBlock, byte* changedTriangles) => normals.AnySet(meshBlock, changedTriangles);

        public void Free()
        {
            writeBack.Free();
            faces.Free();
            normals.Free();
        }
    }

    // Per block, the ascending blocks it reads, packed one list after another.
    internal readonly struct BlockLists
    {
        private readonly int* start;
        private readonly int* items;

        public BlockLists(List<int>[] lists)
        {
            start = (int*)NativeMemory.Alloc((nuint)(lists.Length + 1), sizeof(int));
            int total = 0;
            for (int b = 0; b < lists.Length; b++)
            {
                start[b] = total;
                total += lists[b].Count;
            }

            start[lists.Length] = total;
            items = (int*)NativeMemory.Alloc((nuint)Math.Max(1, total), sizeof(int));
            for (int b = 0; b < lists.Length; b++)
            {
                lists[b].CopyTo(new Span<int>(items + start[b], lists[b].Count));
            }
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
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
            if (start == null)
            {
                return;
            }

            NativeMemory.Free(start);
            NativeMemory.Free(items);
        }
    }
}
