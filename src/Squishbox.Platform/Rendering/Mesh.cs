namespace Squishbox.Platform;

/// <summary>Axis-aligned box: centre and half extents.</summary>
public readonly record struct Bounds(Vec3 center, Vec3 extents)
{
    public Vec3 size => extents * 2f;

    public Vec3 min => center - extents;

    public Vec3 max => center + extents;
}

/// <summary>One blend shape: per-vertex offsets of position and normal at full weight (100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vec3[] deltaPositions, Vec3[] deltaNormals)
    {
        Name = name;
        DeltaPositions = deltaPositions;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vec3[] DeltaPositions { get; }

    public Vec3[] DeltaNormals { get; }
}

/// <summary>
/// Triangle mesh on the CPU: positions, normals, texture coordinates, colours, triangles and blend shapes. The
/// renderer uploads it once and re-uploads positions and normals when <see cref="Version"/> changes; a mesh marked
/// dynamic is updated in place on the GPU every time.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vec3[] positions = [];
    private Vec3[] normalArray = [];

    // Per-vertex sums of RecalculateTangents, kept so that a mesh retangented every frame allocates nothing.
    private Vec3[] tangentSums = [];
    private Vec3[] bitangentSums = [];

    public string name { get; set; } = "";

    /// <summary>The file and item this mesh came from ("models/toy0_cat.glb#Body"), or empty for a mesh made in code.</summary>
    public string AssetPath { get; set; } = "";

    public Vec3[] vertices
    {
        get => positions;
        set
        {
            positions = value ?? [];
            Version++;
        }
    }

    public Vec3[] normals
    {
        get => normalArray;
        set
        {
            normalArray = value ?? [];
            Version++;
        }
    }

    public Vec2[] uv { get; set; } = [];

    public Color[] colors { get; set; } = [];

    public Vec4[] tangents { get; set; } = [];

    /// <summary>Triangle list, three indices per triangle, clockwise seen from the front.</summary>
    public int[] triangles { get; set; } = [];

    public List<BlendShape> BlendShapes { get; } = [];

    public int blendShapeCount => BlendShapes.Count;

    public int vertexCount => vertices.Length;

    public Bounds bounds { get; private set; }

    /// <summary>Positions or normals changed; the renderer re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>Asked to be updated often (the squeezed toy rewrites it every frame).</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Copies positions from a span into this mesh's own array (no allocation when the count is unchanged).</summary>
    public void SetVertices(ReadOnlySpan<Vec3> positions)
    {
        if (this.positions.Length != positions.Length)
        {
            this.positions = new Vec3[positions.Length];
        }

        positions.CopyTo(this.positions);
        Version++;
    }

    /// <summary>Tells the renderer that positions or normals were written in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        Vec3 mn = vertices[0];
        Vec3 mx = vertices[0];
        foreach (Vec3 v in vertices)
        {
            mn = Vec3.Min(mn, v);
            mx = Vec3.Max(mx, v);
        }

        bounds = new Bounds((mn + mx) * 0.5f, (mx - mn) * 0.5f);
    }

    /// <summary>Smooth normals: area-weighted face normals summed per vertex (no allocation when sizes are unchanged).</summary>
    public void RecalculateNormals()
    {
        if (normalArray.Length != positions.Length)
        {
            normalArray = new Vec3[positions.Length];
        }

        Vec3[] normals = normalArray;
        Vec3[] vertices = positions;
        Array.Clear(normals);
        int[] t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Vec3 n = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].normalized;
        }

        Version++;
    }

    /// <summary>Tangents from the texture coordinates (xyz tangent, w handedness).</summary>
    public void RecalculateTangents()
    {
        int n = vertices.Length;
        if (uv.Length != n || normals.Length != n)
        {
            tangents = [];
            return;
        }

        if (tangentSums.Length != n)
        {
            tangentSums = new Vec3[n];
            bitangentSums = new Vec3[n];
        }
        else
        {
            Array.Clear(tangentSums);
            Array.Clear(bitangentSums);
        }

        Vec3[] tan = tangentSums;
        Vec3[] bit = bitangentSums;
        int[] t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Vec3 e1 = vertices[b] - vertices[a], e2 = vertices[c] - vertices[a];
            Vec2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            float r = d1.x * d2.y - d2.x * d1.y;
            if (MathF.Abs(r) < 1e-12f)
            {
                continue;
            }

            r = 1f / r;
            Vec3 sdir = (e1 * d2.y - e2 * d1.y) * r;
            Vec3 tdir = (e2 * d1.x - e1 * d2.x) * r;
            tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
            bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
        }

        if (tangents.Length != n)
        {
            tangents = new Vec4[n];
        }

        for (int i = 0; i < n; i++)
        {
            Vec3 nn = normals[i];
            Vec3 tt = (tan[i] - nn * Vec3.Dot(nn, tan[i])).normalized;
            float w = Vec3.Dot(Vec3.Cross(nn, tt), bit[i]) < 0 ? -1f : 1f;
            tangents[i] = new Vec4(tt, w);
        }
    }

    /// <summary>A deep copy: the object's own instance of a shared mesh asset.</summary>
    public Mesh Clone()
    {
        var m = new Mesh
        {
            name = name,
            AssetPath = AssetPath,
            vertices = (Vec3[])vertices.Clone(),
            normals = (Vec3[])normals.Clone(),
            uv = (Vec2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            tangents = (Vec4[])tangents.Clone(),
            triangles = (int[])triangles.Clone(),
        };
        m.BlendShapes.AddRange(BlendShapes);
        m.bounds = bounds;
        m.IsDynamic = IsDynamic;
        return m;
    }
}
