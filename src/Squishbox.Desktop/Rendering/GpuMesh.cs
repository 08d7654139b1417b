using System.Runtime.InteropServices;
using Raylib_cs;
using Squishbox.Platform;
using PMesh = Squishbox.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// A <see cref="PMesh"/> on the GPU: one raylib mesh per 16-bit piece. Uploaded once; when the mesh's
/// <see cref="PMesh.Version"/> changes with the same vertex count, positions (buffer 0) and normals (buffer 2) are
/// rewritten in place with <c>UpdateMeshBuffer</c>, without reallocating GPU buffers or managed memory.
/// Tangents, when the mesh has one per vertex, are uploaded with it. Main thread only (the GL context's thread).
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;

    private readonly RMesh[] parts;
    private readonly MeshPart[] layout;
    private readonly float[]? scratch;
    private readonly Vec3[] ownNormals;

    public GpuMesh(PMesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        VertexCount = source.vertexCount;
        Triangles = source.triangles;
        ownNormals = source.normals.Length == VertexCount ? [] : new Vec3[VertexCount];
        List<MeshPart> split = MeshSplitter.Split(VertexCount, source.triangles);
        layout = [.. split];
        parts = new RMesh[layout.Length];
        int biggest = 0;
        ReadOnlySpan<Vec3> normals = Normals(source);
        for (int i = 0; i < layout.Length; i++)
        {
            parts[i] = Build(source, layout[i], normals);
            Raylib.UploadMesh(ref parts[i], source.IsDynamic);
            if (layout[i].VertexMap != null)
            {
                biggest = Math.Max(biggest, layout[i].VertexCount);
            }
        }

        scratch = biggest > 0 ? new float[biggest * 3] : null;
        UploadedVersion = source.Version;
    }

    public PMesh Source { get; }

    public int VertexCount { get; }

    /// <summary>The triangle array this upload was built from (a new array means a rebuild).</summary>
    public int[] Triangles { get; }

    public int UploadedVersion { get; private set; }

    public int PartCount => parts.Length;

    /// <summary>Still matches its mesh's shape: same vertex count and triangle array.</summary>
    public bool FitsShape => Source.vertexCount == VertexCount && ReferenceEquals(Source.triangles, Triangles);

    /// <summary>Rewrites positions and normals on the GPU if the mesh changed since the last upload.</summary>
    public void Refresh()
    {
        if (Source.Version == UploadedVersion)
        {
            return;
        }

        UploadedVersion = Source.Version;
        ReadOnlySpan<Vec3> normals = Normals(Source);
        for (int i = 0; i < parts.Length; i++)
        {
            Write(parts[i], PositionBuffer, layout[i], Source.vertices);
            Write(parts[i], NormalBuffer, layout[i], normals);
        }
    }

    public void Draw(Raylib_cs.Material material, System.Numerics.Matrix4x4 transform)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, transform);
        }
    }

    private ReadOnlySpan<Vec3> Normals(PMesh m)
    {
        if (ownNormals.Length == 0)
        {
            return m.normals;
        }

        SmoothNormals.Compute(m.vertices, m.triangles, ownNormals);
        return ownNormals;
    }

    private void Write(RMesh mesh, int buffer, MeshPart part, ReadOnlySpan<Vec3> values)
    {
        if (part.VertexMap == null)
        {
            int n = Math.Min(values.Length, part.VertexCount);
            Raylib.UpdateMeshBuffer(mesh, buffer, MemoryMarshal.Cast<Vec3, float>(values[..n]), 0);
            return;
        }

        float[] s = scratch!;
        int[] map = part.VertexMap;
        for (int i = 0; i < map.Length; i++)
        {
            Vec3 v = values[map[i]];
            s[i * 3] = v.x;
            s[i * 3 + 1] = v.y;
            s[i * 3 + 2] = v.z;
        }

        Raylib.UpdateMeshBuffer(mesh, buffer, s.AsSpan(0, map.Length * 3), 0);
    }

    private static RMesh Build(PMesh m, MeshPart part, ReadOnlySpan<Vec3> normals)
    {
        var r = new RMesh(part.VertexCount, part.Indices.Length / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        r.AllocIndices();
        bool hasColors = m.colors.Length == m.vertexCount;
        if (hasColors)
        {
            r.AllocColors();
        }

        // Tangents (xyz and the bitangent's sign in w) go up once with the mesh; deformation does not rewrite them.
        bool hasTangents = m.tangents.Length == m.vertexCount;
        if (hasTangents)
        {
            r.AllocTangents();
        }

        Span<float> pos = r.VerticesAs<float>();
        Span<float> nor = r.NormalsAs<float>();
        Span<float> uv = r.TexCoordsAs<float>();
        Span<byte> col = hasColors ? r.ColorsAs<byte>() : default;
        Span<float> tan = hasTangents ? r.TangentsAs<float>() : default;
        bool hasUv = m.uv.Length == m.vertexCount;
        for (int i = 0; i < part.VertexCount; i++)
        {
            int src = part.VertexMap?[i] ?? i;
            Vec3 p = m.vertices[src];
            Vec3 n = normals[src];
            pos[i * 3] = p.x;
            pos[i * 3 + 1] = p.y;
            pos[i * 3 + 2] = p.z;
            nor[i * 3] = n.x;
            nor[i * 3 + 1] = n.y;
            nor[i * 3 + 2] = n.z;
            Vec2 t = hasUv ? m.uv[src] : default;
            uv[i * 2] = t.x;
            uv[i * 2 + 1] = t.y;
            if (hasTangents)
            {
                Vec4 tg = m.tangents[src];
                tan[i * 4] = tg.x;
                tan[i * 4 + 1] = tg.y;
                tan[i * 4 + 2] = tg.z;
                tan[i * 4 + 3] = tg.w;
            }

            if (hasColors)
            {
                Raylib_cs.Color c = Native.RaylibConvert.ToRaylib(m.colors[src]);
                col[i * 4] = c.R;
                col[i * 4 + 1] = c.G;
                col[i * 4 + 2] = c.B;
                col[i * 4 + 3] = c.A;
            }
        }

        part.Indices.CopyTo(r.IndicesAs<ushort>());
        return r;
    }

    public void Dispose()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.UnloadMesh(parts[i]);
        }
    }
}
