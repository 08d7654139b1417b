/*
 * Checks that MeshSplitter.Split turns an index list into parts with 16-bit indices, swapping two
 * corners of each triangle. A mesh that fits one part keeps its numbering and has no VertexMap; a
 * cut mesh gets a map from each part's vertices back to the mesh's.
 */
using Squishbox.Desktop.Rendering;

namespace Squishbox.Desktop.Tests.Rendering;

public class MeshSplitterTests
{
    [Fact]
    public void A_small_mesh_is_one_part_in_its_own_order_with_triangles_reversed_for_gl()
    {
        List<MeshPart> parts = MeshSplitter.Split(4, [0, 1, 2, 2, 1, 3]);
        MeshPart p = Assert.Single(parts);
        Assert.Null(p.VertexMap);
        Assert.Equal(new ushort[] { 0, 2, 1, 2, 3, 1 }, p.Indices);
    }

    [Fact]
    public void A_big_mesh_is_cut_into_parts_that_keep_every_triangle()
    {
        // A strip of 400 triangles over 402 vertices, cut at 50 vertices per part.
        int n = 402;
        var tris = new List<int>();
        for (int i = 0; i + 2 < n; i++)
        {
            tris.AddRange([i, i + 1, i + 2]);
        }

        List<MeshPart> parts = MeshSplitter.Split(n, [.. tris], maxVertices: 50);
        Assert.True(parts.Count > 1);
        var rebuilt = new List<int>();
        foreach (MeshPart p in parts)
        {
            Assert.NotNull(p.VertexMap);
            Assert.True(p.VertexCount <= 50);
            Assert.All(p.Indices, ix => Assert.InRange(ix, 0, p.VertexCount - 1));
            for (int k = 0; k < p.Indices.Length; k += 3)
            {
                // Reading corners 0, 2, 1 undoes the swap, and the map restores the mesh's
                // numbers, so the comparison below also proves that the triangles kept their
                // order.
                rebuilt.AddRange([p.VertexMap![p.Indices[k]], p.VertexMap[p.Indices[k + 2]], p.VertexMap[p.Indices[k + 1]]]);
            }
        }

        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void Triangles_pointing_outside_the_vertices_are_dropped()
    {
        // With 3 vertices, indices 7 and -1 are out of range, and each takes its whole triangle
        // with it.
        MeshPart p = Assert.Single(MeshSplitter.Split(3, [0, 1, 2, 0, 1, 7, -1, 0, 1]));
        Assert.Equal(new ushort[] { 0, 2, 1 }, p.Indices);
    }
}
