using System.Numerics;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Models;

/// <summary>
/// A triangle mesh under construction: parallel vertex lists (position, normal, uv, optional colour) and an index
/// list. Triangles are counter-clockwise seen from outside (glTF's front face), so a closed mesh has a positive
/// signed volume. Units are the model's local units.
/// </summary>
public sealed class MeshBuilder
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    /// <summary>Texture coordinates, glTF convention: (0, 0) is the image's top-left corner.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>Linear RGBA vertex colours; empty when the mesh has none (written only when every vertex has one).</summary>
    public List<Vector4> Colors { get; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public List<int> Indices { get; } = [];

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        Colors.Add(color);
        return AddVertex(position, normal, uv);
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (counter-clockwise seen from outside) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends a copy of <paramref name="other"/>'s vertices and triangles.</summary>
    public void Append(MeshBuilder other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int start = VertexCount;
        bool colours = Colors.Count == VertexCount && other.Colors.Count == other.VertexCount;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        if (colours)
        {
            Colors.AddRange(other.Colors);
        }
        else
        {
            Colors.Clear();
        }

        foreach (int i in other.Indices)
        {
            Indices.Add(start + i);
        }
    }

    /// <summary>A deep copy.</summary>
    public MeshBuilder Clone()
    {
        var copy = new MeshBuilder();
        copy.Append(this);
        return copy;
    }

    /// <summary>
    /// Transforms positions by <paramref name="m"/> (System.Numerics row-vector convention) and normals by its
    /// inverse transpose; a mirroring transform also reverses the winding so faces keep facing outwards.
    /// </summary>
    public void Transform(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < VertexCount; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], m);
            Normals[i] = SafeNormalize(Vector3.TransformNormal(Normals[i], normalMatrix));
        }

        if (m.GetDeterminant() < 0)
        {
            FlipWinding();
        }
    }

    /// <summary>Reverses every triangle's winding (turns the mesh inside out as far as culling goes).</summary>
    public void FlipWinding()
    {
        for (int t = 0; t < Indices.Count; t += 3)
        {
            (Indices[t + 1], Indices[t + 2]) = (Indices[t + 2], Indices[t + 1]);
        }
    }

    /// <summary>
    /// Replaces the normals by area-weighted smooth normals. Vertices whose positions agree within
    /// <paramref name="weldTolerance"/> (seam copies) share one normal, so a texture seam shows no crease.
    /// </summary>
    public void RecalculateSmoothNormals(float weldTolerance)
    {
        int[] primary = PositionWelder.PrimaryOf(Positions, weldTolerance);
        var sum = new Vector3[VertexCount];
        for (int t = 0; t < Indices.Count; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            Vector3 n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sum[primary[a]] += n;
            sum[primary[b]] += n;
            sum[primary[c]] += n;
        }

        for (int i = 0; i < VertexCount; i++)
        {
            Normals[i] = SafeNormalize(sum[primary[i]]);
        }
    }

    /// <summary>Smallest box holding every position.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>Unit vector along <paramref name="v"/>, or +y for a zero vector (a degenerate spot gets some valid normal).</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-20f ? v / len : Vector3.UnitY;
    }
}
