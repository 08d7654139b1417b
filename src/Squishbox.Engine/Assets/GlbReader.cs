using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Platform;

namespace Squishbox.Engine.Assets;

/// <summary>
/// Reads meshes, blend shapes and base-colour textures out of glTF 2.0 binary files. Positions are taken as
/// stored: our models are written in the game's own frame (+y up, front towards −z). Texture coordinates are turned
/// to count v from the bottom of the image, as our textures store their rows.
/// </summary>
public static class GlbReader
{
    /// <summary>The mesh of the node (or mesh) named <paramref name="item"/>, or of the first node with a mesh; all primitives merged.</summary>
    public static Platform.Mesh ReadMesh(string fullPath, string? item) => ReadMesh(Open(fullPath), fullPath, item);

    /// <summary>
    /// Reads a glTF file into memory, for the readers below that take it (a file several assets come from is parsed
    /// once); it can only use the files beside it (<see cref="GltfFile"/>). Throws <see cref="InvalidDataException"/>
    /// naming the file for a file that is not a readable glTF model.
    /// </summary>
    public static ModelRoot Open(string fullPath) => Guarded(fullPath, () => Load(fullPath));

    /// <summary>As <see cref="ReadMesh(string, string?)"/>, from a file already read by <see cref="Open"/>.</summary>
    public static Platform.Mesh ReadMesh(ModelRoot model, string fullPath, string? item) => Guarded(fullPath, () =>
    {
        ArgumentNullException.ThrowIfNull(model);
        SharpGLTF.Schema2.Mesh gm = FindMesh(model, item, fullPath);
        return ToMesh(gm, item ?? gm.Name ?? "", fullPath + (item != null ? "#" + item : ""), bakeBaseColors: true);
    });

    /// <summary>
    /// The whole file as a node tree (parents first), each mesh node with its mesh and a material of
    /// <paramref name="shader"/> in the file's base colour and base-colour texture. A mesh whose primitives have
    /// different base colours carries them as vertex colours under a white material.
    /// </summary>
    public static ModelAsset ReadModel(string fullPath, Platform.Shader shader) => ReadModel(Open(fullPath), fullPath, shader);

    /// <summary>As <see cref="ReadModel(string, Platform.Shader)"/>, from a file already read by <see cref="Open"/>.</summary>
    public static ModelAsset ReadModel(ModelRoot model, string fullPath, Platform.Shader shader) => Guarded(fullPath, () =>
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(shader);
        var nodes = new List<ModelNode>();
        var textures = new Dictionary<SharpGLTF.Schema2.Image, Platform.Texture>();
        IEnumerable<Node> roots = model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent == null);
        foreach (Node root in roots)
        {
            AddNode(root, -1, fullPath, shader, nodes, textures);
        }

        return new ModelAsset(fullPath, nodes);
    });

    private static void AddNode(Node node, int parent, string fullPath, Platform.Shader shader, List<ModelNode> nodes, Dictionary<SharpGLTF.Schema2.Image, Platform.Texture> textures)
    {
        if (!Matrix4x4.Decompose(node.LocalMatrix, out Vector3 s, out Quaternion r, out Vector3 t))
        {
            throw new InvalidDataException($"{fullPath}: node '{node.Name}' has a transform that is not rotation, scale and translation");
        }

        string name = node.Name ?? "";
        Platform.Mesh? mesh = null;
        Platform.Material? material = null;
        if (node.Mesh != null)
        {
            IReadOnlyList<MeshPrimitive> prims = node.Mesh.Primitives;
            Vector4 first = BaseColor(prims[0].Material);
            bool mixed = prims.Any(p => BaseColor(p.Material) != first);
            mesh = ToMesh(node.Mesh, name, fullPath + "#" + name, bakeBaseColors: mixed);
            material = new Platform.Material(shader)
            {
                name = prims[0].Material?.Name ?? name,
                color = Srgb(mixed ? Vector4.One : first),
                mainTexture = BaseColorTexture(prims, fullPath + "#" + name, textures),
            };
        }

        nodes.Add(new ModelNode(name, parent, new Vec3(t.X, t.Y, t.Z), new Quat(r.X, r.Y, r.Z, r.W), new Vec3(s.X, s.Y, s.Z)) { Mesh = mesh, Material = material });
        int index = nodes.Count - 1;
        foreach (Node child in node.VisualChildren)
        {
            AddNode(child, index, fullPath, shader, nodes, textures);
        }
    }

    internal static Vector4 BaseColor(SharpGLTF.Schema2.Material? m) =>
        m?.FindChannel("BaseColor") is MaterialChannel ch ? ch.Color : Vector4.One;

    internal static Platform.Texture? BaseColorTexture(IReadOnlyList<MeshPrimitive> prims, string name, Dictionary<SharpGLTF.Schema2.Image, Platform.Texture> decoded)
    {
        foreach (MeshPrimitive prim in prims)
        {
            if (prim.Material?.FindChannel("BaseColor")?.Texture?.PrimaryImage is { } image && image.Content.Content.Length > 0)
            {
                if (!decoded.TryGetValue(image, out Platform.Texture? tex))
                {
                    tex = ImageDecoder.DecodeTexture(image.Content.Content.Span, ImageSource(name, image));
                    tex.AssetPath = name;
                    decoded[image] = tex;
                }

                return tex;
            }
        }

        return null;
    }

    /// <summary>
    /// One mesh of every primitive of <paramref name="gm"/>; with <paramref name="bakeBaseColors"/>, each
    /// primitive's vertex colours are multiplied by its base colour. Tangents are kept only when every primitive has them.
    /// </summary>
    internal static Platform.Mesh ToMesh(SharpGLTF.Schema2.Mesh gm, string name, string assetPath, bool bakeBaseColors)
    {
        var positions = new List<Vec3>();
        var normals = new List<Vec3>();
        var tangents = new List<Vec4>();
        bool allTangents = true;
        var uvs = new List<Vec2>();
        var colors = new List<Platform.Color>();
        var tris = new List<int>();
        var shapes = new List<(List<Vec3> P, List<Vec3> N)>();
        for (int pi = 0; pi < gm.Primitives.Count; pi++)
        {
            MeshPrimitive prim = gm.Primitives[pi];
            int baseIndex = positions.Count;
            IList<Vector3> p = prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new InvalidDataException($"{assetPath}: primitive without POSITION");
            IList<Vector3>? n = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            IList<Vector4>? tg = prim.GetVertexAccessor("TANGENT")?.AsVector4Array();
            IList<Vector2>? t = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            IList<Vector4>? c = prim.GetVertexAccessor("COLOR_0")?.AsColorArray();
            // With baked colours each primitive's base colour goes onto its vertices, so a mesh merged from several
            // coloured primitives (a rainbow frame) keeps each part's colour under one material.
            Platform.Color tint = bakeBaseColors ? BaseColorOf(prim) : Platform.Color.white;
            allTangents &= tg != null;
            foreach ((string attribute, int count) in new[] { ("NORMAL", n?.Count), ("TANGENT", tg?.Count), ("TEXCOORD_0", t?.Count), ("COLOR_0", c?.Count) }.Where(x => x.Item2 != null).Select(x => (x.Item1, x.Item2!.Value)))
            {
                if (count != p.Count)
                {
                    throw new InvalidDataException($"{assetPath}: primitive {pi} has {count} {attribute} values for its {p.Count} vertices");
                }
            }

            for (int i = 0; i < p.Count; i++)
            {
                positions.Add(new Vec3(p[i].X, p[i].Y, p[i].Z));
                normals.Add(n != null ? new Vec3(n[i].X, n[i].Y, n[i].Z) : Vec3.zero);
                if (tg != null)
                {
                    tangents.Add(new Vec4(tg[i].X, tg[i].Y, tg[i].Z, tg[i].W));
                }

                // glTF counts v from the top of the image; our textures (and meshes) count it from the bottom.
                uvs.Add(t != null ? new Vec2(t[i].X, 1f - t[i].Y) : Vec2.zero);
                Platform.Color vc = c != null ? new Platform.Color(c[i].X, c[i].Y, c[i].Z, c[i].W) : Platform.Color.white;
                colors.Add(new Platform.Color(vc.r * tint.r, vc.g * tint.g, vc.b * tint.b, vc.a * tint.a));
            }

            // Triangles however the primitive stores them (listed, strips, fans, with or without an index list); a point
            // or line primitive gives none. An index past the primitive's vertices is refused, not drawn.
            foreach ((int a, int b, int c3) in prim.GetTriangleIndices())
            {
                if ((uint)a >= (uint)p.Count || (uint)b >= (uint)p.Count || (uint)c3 >= (uint)p.Count)
                {
                    throw new InvalidDataException($"{assetPath}: primitive {pi} names vertex {Math.Max(a, Math.Max(b, c3))} of its {p.Count}");
                }

                tris.Add(baseIndex + a);
                tris.Add(baseIndex + b);
                tris.Add(baseIndex + c3);
            }

            for (int s = 0; s < prim.MorphTargetsCount; s++)
            {
                while (shapes.Count <= s)
                {
                    shapes.Add(([], []));
                }

                IReadOnlyDictionary<string, Accessor> target = prim.GetMorphTargetAccessors(s);
                IList<Vector3>? dp = target.TryGetValue("POSITION", out Accessor? ap) ? ap.AsVector3Array() : null;
                IList<Vector3>? dn = target.TryGetValue("NORMAL", out Accessor? an) ? an.AsVector3Array() : null;
                if ((dp != null && dp.Count != p.Count) || (dn != null && dn.Count != p.Count))
                {
                    throw new InvalidDataException($"{assetPath}: primitive {pi}'s blend shape {s} does not have one value for each of its {p.Count} vertices");
                }

                (List<Vec3> sp, List<Vec3> sn) = shapes[s];
                while (sp.Count < baseIndex)
                {
                    sp.Add(Vec3.zero);
                    sn.Add(Vec3.zero);
                }

                for (int i = 0; i < p.Count; i++)
                {
                    sp.Add(dp != null ? new Vec3(dp[i].X, dp[i].Y, dp[i].Z) : Vec3.zero);
                    sn.Add(dn != null ? new Vec3(dn[i].X, dn[i].Y, dn[i].Z) : Vec3.zero);
                }
            }
        }

        var mesh = new Platform.Mesh
        {
            name = name,
            AssetPath = assetPath,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            tangents = allTangents ? tangents.ToArray() : [],
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = tris.ToArray(),
        };
        for (int s = 0; s < shapes.Count; s++)
        {
            (List<Vec3> sp, List<Vec3> sn) = shapes[s];
            while (sp.Count < positions.Count)
            {
                sp.Add(Vec3.zero);
                sn.Add(Vec3.zero);
            }

            mesh.BlendShapes.Add(new BlendShape("shape" + s, sp.ToArray(), sn.ToArray()));
        }

        if (normals.TrueForAll(static v => v.IsZero))
        {
            mesh.RecalculateNormals();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A primitive's base colour factor as an sRGB colour; white without a material.</summary>
    private static Platform.Color BaseColorOf(MeshPrimitive prim) => Srgb(BaseColor(prim.Material));

    // glTF base colours are linear; our shaders work on sRGB colours, as the textures hold them.
    private static Platform.Color Srgb(Vector4 f) => new(ToSrgb(f.X), ToSrgb(f.Y), ToSrgb(f.Z), f.W);

    private static float ToSrgb(float c) => c >= 1f ? 1f : ColorSpace.LinearToSrgb(c);

    /// <summary>The base-colour texture of the node's (or first) mesh, or a white texture when it has none.</summary>
    public static Platform.Texture ReadBaseColorTexture(string fullPath, string? item) => ReadBaseColorTexture(Open(fullPath), fullPath, item);

    /// <summary>As <see cref="ReadBaseColorTexture(string, string?)"/>, from a file already read by <see cref="Open"/>.</summary>
    public static Platform.Texture ReadBaseColorTexture(ModelRoot model, string fullPath, string? item) => Guarded(fullPath, () =>
    {
        ArgumentNullException.ThrowIfNull(model);
        SharpGLTF.Schema2.Mesh gm = FindMesh(model, item, fullPath);
        return BaseColorTexture(gm.Primitives, fullPath + "#" + item, []) ?? Platform.Texture.Solid(Platform.Color.white, fullPath);
    });

    /// <summary>Names of every node that has a mesh, in file order.</summary>
    public static IReadOnlyList<string> MeshNodeNames(string fullPath) =>
        Open(fullPath).LogicalNodes.Where(n => n.Mesh != null).Select(n => n.Name ?? "").ToList();

    /// <summary>
    /// Runs a read of the model at <paramref name="fullPath"/>; whatever a malformed file makes the glTF reader throw
    /// (an accessor out of its buffer, a missing part) is reported as that file's fault, naming it.
    /// </summary>
    internal static T Guarded<T>(string fullPath, Func<T> read)
    {
        try
        {
            return read();
        }
#pragma warning disable CA1031 // a broken model throws many kinds of exception; each is that file's fault
        catch (Exception e) when (e is not (InvalidDataException or FileNotFoundException or OutOfMemoryException or ArgumentNullException))
#pragma warning restore CA1031
        {
            throw new InvalidDataException($"{fullPath}: cannot read the model ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})", e);
        }
    }

    /// <summary>The model, read so that it can only use the files beside it (<see cref="GltfFile"/>).</summary>
    private static ModelRoot Load(string fullPath) => GltfFile.Load(fullPath);

    /// <summary>How errors name an image of a model: the model item and the image's index (and name, when it has one).</summary>
    private static string ImageSource(string owner, SharpGLTF.Schema2.Image image) =>
        $"{owner}: image {image.LogicalIndex}{(string.IsNullOrEmpty(image.Name) ? "" : " '" + image.Name + "'")}";

    /// <summary>The mesh of the node named <paramref name="item"/>, else the mesh of that name; the first mesh without a name.</summary>
    internal static SharpGLTF.Schema2.Mesh FindMesh(ModelRoot model, string? item, string fullPath)
    {
        if (string.IsNullOrEmpty(item))
        {
            return model.LogicalMeshes.FirstOrDefault() ?? throw new InvalidDataException($"{fullPath}: model has no mesh");
        }

        Node? node = model.LogicalNodes.FirstOrDefault(n => n.Name == item && n.Mesh != null);
        if (node != null)
        {
            return node.Mesh;
        }

        return model.LogicalMeshes.FirstOrDefault(m => m.Name == item)
            ?? throw new InvalidDataException($"{fullPath}: no node or mesh named '{item}' (meshes: {string.Join(", ", model.LogicalMeshes.Select(m => m.Name ?? "(unnamed)"))})");
    }
}
