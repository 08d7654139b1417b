/*
 * Loads a glTF file through SharpGLTF and returns the positions and triangle indices of one named
 * mesh's first primitive. The checks go from file to mesh to primitive to data, and a failed one
 * throws BadInputException with the path in its message, so a caller gets finite positions and
 * in-range indices or nothing.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Squishbox.Forge.Caches;

/// <summary>Reads the first primitive of a named mesh from a glTF file: positions and triangles, as stored (model units).</summary>
public static class GlbMeshReader
{
    /// <summary>The positions and the triangle list (three indices per triangle) of mesh <paramref name="meshName"/>'s first primitive.</summary>
    public static (Vector3[] Positions, int[] Triangles) Read(string path, string meshName)
    {
        // Tested before loading, so that a missing file isn't reported as an unreadable one.
        if (!File.Exists(path))
        {
            throw new BadInputException($"no such file: {path}");
        }

        ModelRoot model;
        try
        {
            model = ModelRoot.Load(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's message is cut to its first line to keep the reason short; running out
            // of memory passes through, as it doesn't show the file is bad.
            throw new BadInputException($"{path} is not a readable glTF file: {FirstLine(e.Message)}");
        }

        // Exact, case-sensitive match on mesh names, not node names; the first of several equal
        // names wins.
        Mesh? mesh = model.LogicalMeshes.FirstOrDefault(m => m.Name == meshName);
        if (mesh == null)
        {
            string known = string.Join(", ", model.LogicalMeshes.Select(m => m.Name ?? "(unnamed)"));
            throw new BadInputException($"{path} has no mesh named '{meshName}' (meshes: {known})");
        }

        MeshPrimitive? primitive = mesh.Primitives.FirstOrDefault();
        Accessor? positions = primitive?.GetVertexAccessor("POSITION");
        if (primitive == null || positions == null)
        {
            throw new BadInputException($"{path}: mesh '{meshName}' has no primitive with positions");
        }

        // Strips and fans pass because GetTriangleIndices unrolls them into separate triangles;
        // points and lines have none.
        if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
        {
            throw new BadInputException($"{path}: mesh '{meshName}' is not made of triangles");
        }

        Vector3[] points = [.. positions.AsVector3Array()];
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z))
            {
                throw new BadInputException($"{path}: mesh '{meshName}' vertex {i} has a position that is not a finite number");
            }
        }

        var triangles = new List<int>();
        foreach ((int a, int b, int c) in primitive.GetTriangleIndices())
        {
            // As uint a negative index turns huge (-1 becomes 4294967295), so one comparison
            // rejects both ends of the range.
            if ((uint)a >= (uint)points.Length || (uint)b >= (uint)points.Length || (uint)c >= (uint)points.Length)
            {
                throw new BadInputException($"{path}: mesh '{meshName}' has a triangle index outside its {points.Length} vertices");
            }

            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        return (points, [.. triangles]);
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
    }
}
