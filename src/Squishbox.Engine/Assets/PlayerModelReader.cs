using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Platform;
using PTexture = Squishbox.Platform.Texture;

namespace Squishbox.Engine.Assets;

/// <summary>
/// A glTF model made by another tool, opened to become a toy, with <see cref="GltfFile"/>'s rules (buffers and images
/// only beside it): the mesh named by node or mesh name, else the mesh with the most vertices; all its primitives
/// merged as the game draws them, moved by the first node that shows it (glTF's frame: +y up, front towards +z).
/// Each step is its own call, so a caller can tell what was wrong; every failure is an
/// <see cref="InvalidDataException"/> whose message starts with the model's path. Not shared between threads.
/// </summary>
public sealed class PlayerModelReader
{
    private readonly ModelRoot model;
    private readonly SharpGLTF.Schema2.Mesh mesh;
    private readonly string fullPath;

    private PlayerModelReader(ModelRoot model, SharpGLTF.Schema2.Mesh mesh, string fullPath)
    {
        this.model = model;
        this.mesh = mesh;
        this.fullPath = fullPath;
        MeshName = mesh.Name ?? $"mesh {mesh.LogicalIndex}";
    }

    /// <summary>The chosen mesh's name in the file.</summary>
    public string MeshName { get; }

    /// <summary>Vertices of the chosen mesh, all primitives, counted from the file's accessors before any is read.</summary>
    public long VertexCount => Vertices(mesh);

    /// <param name="fullPath">The model file (<c>.glb</c> or <c>.gltf</c>).</param>
    /// <param name="item">A node or mesh name; null or empty takes the largest mesh.</param>
    /// <param name="read">Told of every file read: its real path and bytes.</param>
    /// <exception cref="FileNotFoundException">There is no model file.</exception>
    public static PlayerModelReader Open(string fullPath, string? item, Action<string, byte[]>? read = null) =>
        OpenWith(fullPath, item, () => GltfFile.Load(fullPath, read));

    /// <summary>As <see cref="Open(string, string?, Action{string, byte[]}?)"/>, of the model's bytes already read from <paramref name="fullPath"/>.</summary>
    /// <param name="fullPath">Where <paramref name="model"/> was read (the files it names lie beside it).</param>
    /// <param name="model">The model file's bytes.</param>
    /// <param name="item">A node or mesh name; null or empty takes the largest mesh.</param>
    /// <param name="read">Told of every file read (the model first, with <paramref name="model"/>): its real path and bytes.</param>
    public static PlayerModelReader Open(string fullPath, byte[] model, string? item, Action<string, byte[]>? read = null) =>
        OpenWith(fullPath, item, () => GltfFile.Load(fullPath, model, read));

    private static PlayerModelReader OpenWith(string fullPath, string? item, Func<ModelRoot> load) => GlbReader.Guarded(fullPath, () =>
    {
        ModelRoot model = load();
        return new PlayerModelReader(model, Choose(model, item, fullPath), fullPath);
    });

    /// <summary>The mesh: every primitive merged in file order, each one's base colour on its vertices, placed by its node.</summary>
    public Platform.Mesh ReadMesh() => GlbReader.Guarded(fullPath, () =>
    {
        // One white material draws the merged mesh: each primitive's base colour goes onto its vertices, where it
        // tints the texture as its own material would.
        Platform.Mesh m = GlbReader.ToMesh(mesh, MeshName, fullPath + "#" + MeshName, bakeBaseColors: true);
        Place(m, model.LogicalNodes.FirstOrDefault(n => n.Mesh == mesh)?.WorldMatrix ?? Matrix4x4.Identity);
        return m;
    });

    /// <summary>The first base-colour texture among the mesh's primitives (PNG or JPEG, through the game's image decoder), or none.</summary>
    public PTexture? ReadBaseColorTexture() => GlbReader.Guarded(fullPath, () => GlbReader.BaseColorTexture(mesh.Primitives, fullPath + "#" + MeshName, []));

    private static SharpGLTF.Schema2.Mesh Choose(ModelRoot model, string? item, string fullPath)
    {
        if (string.IsNullOrEmpty(item))
        {
            // The largest mesh: a stand, a shadow plane or a label beside the toy is smaller than the toy.
            return model.LogicalMeshes
                .OrderByDescending(Vertices)
                .ThenBy(m => m.LogicalIndex)
                .FirstOrDefault() ?? throw new InvalidDataException($"{fullPath}: the model has no mesh");
        }

        return GlbReader.FindMesh(model, item, fullPath);
    }

    // Counted from the accessors, before any vertex is read.
    private static long Vertices(SharpGLTF.Schema2.Mesh m) => m.Primitives.Sum(p => (long)(p.GetVertexAccessor("POSITION")?.Count ?? 0));

    /// <summary>Moves positions and normals by <paramref name="world"/>; a mirroring transform turns the triangles round, so they keep facing out.</summary>
    private static void Place(Platform.Mesh mesh, Matrix4x4 world)
    {
        if (world.IsIdentity)
        {
            return;
        }

        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        Vec3[] v = mesh.vertices, n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = Vector3.Transform(new Vector3(v[i].x, v[i].y, v[i].z), world);
            v[i] = new Vec3(p.X, p.Y, p.Z);
            if (i < n.Length)
            {
                Vector3 d = Vector3.TransformNormal(new Vector3(n[i].x, n[i].y, n[i].z), normalMatrix);
                float l = d.Length();
                n[i] = l > 0 ? new Vec3(d.X / l, d.Y / l, d.Z / l) : n[i];
            }
        }

        mesh.vertices = v;
        mesh.normals = n;
        if (world.GetDeterminant() < 0)
        {
            int[] t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
        }

        mesh.RecalculateBounds();
    }
}
