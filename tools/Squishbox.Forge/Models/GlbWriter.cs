/*
 * Turns a tree of GlbNode objects into the bytes of one GLB file. Write creates an empty model
 * with one default scene, and AddNode walks the tree depth first, setting each node's transform,
 * building its mesh through AddMesh and then descending into its children. AddMesh fills accessors
 * from the MeshBuilder lists and gets its materials from UseMaterial. One Context travels through
 * the whole walk, and its caches go by object identity, so the source lists and arrays must stay
 * unchanged until Write returns.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Squishbox.Forge.Models;

/// <summary>
/// Writes a <see cref="GlbDocument"/> as binary glTF 2.0 through SharpGLTF's schema layer: float vertex data
/// (POSITION, NORMAL, TEXCOORD_0, COLOR_0 when present), 16-bit indices up to 65,535 vertices and 32-bit beyond,
/// morph targets (their names in the mesh's extras as "targetNames") and PNG textures embedded in the binary chunk.
/// The same document always gives the same bytes.
/// </summary>
public static class GlbWriter
{
    /// <summary>
    /// Write runs to its end before the file is opened, so a document that throws leaves an
    /// existing file as it was, though the directory may already have been created.
    /// </summary>
    public static void WriteFile(string path, GlbDocument document)
    {
        ArgumentNullException.ThrowIfNull(path);
        // GetFullPath comes first because a bare name such as "a.glb" has an empty directory part,
        // which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Write(document));
    }

    public static byte[] Write(GlbDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        ModelRoot model = ModelRoot.CreateModel();
        Scene scene = model.UseScene("Scene");
        model.DefaultScene = scene;
        var context = new Context(model);
        foreach (GlbNode root in document.Roots)
        {
            AddNode(context, scene.CreateNode(root.Name), root);
        }

        // Data and Indices each hand over a byte array of their own; merging them gives the single
        // buffer that a GLB's binary chunk holds.
        var settings = new WriteSettings
        {
            MergeBuffers = true,
            ImageWriting = ResourceWriteMode.BufferView,
            JsonIndented = false,
            Validation = SharpGLTF.Validation.ValidationMode.Strict,
        };
        return model.WriteGLB(settings).ToArray();
    }

    // What one write has made so far: materials, and accessors by the data they hold, so primitives built from the
    // same geometry (a board's identical bubbles) share their vertex data in the file.
    private sealed class Context(ModelRoot model)
    {
        public ModelRoot Model { get; } = model;

        public Dictionary<GlbMaterial, Material> Materials { get; } = new(ReferenceEqualityComparer.Instance);

        public Dictionary<object, Accessor> Accessors { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Only the data object is looked up, never its contents or the make function: two lists
        /// with equal numbers get two accessors, and the first caller's format and bounds hold for
        /// every later use of the same object.
        /// </summary>
        public Accessor Shared(object data, Func<Accessor> make)
        {
            if (!Accessors.TryGetValue(data, out Accessor? a))
            {
                a = make();
                Accessors.Add(data, a);
            }

            return a;
        }
    }

    private static void AddNode(Context context, Node node, GlbNode source)
    {
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(source.Scale, source.Rotation, source.Translation);
        if (source.Mesh != null)
        {
            // A GlbMesh used by two nodes becomes two meshes in the file, but both point to the
            // same cached accessors and materials.
            node.Mesh = AddMesh(context, source.Mesh);
        }

        foreach (GlbNode child in source.Children)
        {
            AddNode(context, node.CreateNode(child.Name), child);
        }
    }

    private static Mesh AddMesh(Context context, GlbMesh source)
    {
        ModelRoot model = context.Model;
        Mesh mesh = model.CreateMesh(source.Name);
        // The first primitive sets the number of morph targets for the mesh, since glTF keeps one
        // list of weights per mesh. Only the counts are compared below; the names come from the
        // first primitive alone.
        int targets = source.Primitives.Count > 0 ? source.Primitives[0].MorphTargets.Count : 0;
        foreach (GlbPrimitive p in source.Primitives)
        {
            if (p.MorphTargets.Count != targets)
            {
                throw new InvalidOperationException($"mesh {source.Name}: every primitive needs the same morph targets");
            }

            MeshBuilder g = p.Geometry;
            MeshPrimitive prim = mesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", context.Shared(g.Positions, () => Vectors(model, CollectionsMarshal.AsSpan(g.Positions), bounds: true)));
            prim.SetVertexAccessor("NORMAL", context.Shared(g.Normals, () => Vectors(model, CollectionsMarshal.AsSpan(g.Normals), bounds: false)));
            if (g.Uvs.Count == g.VertexCount)
            {
                prim.SetVertexAccessor("TEXCOORD_0", context.Shared(g.Uvs, () => Data(model, CollectionsMarshal.AsSpan(g.Uvs), g.VertexCount, AttributeFormat.Float2)));
            }

            // Colours are all or nothing: a list that doesn't match the vertex count, including
            // the usual empty one, leaves the attribute out.
            if (g.Colors.Count == g.VertexCount)
            {
                prim.SetVertexAccessor("COLOR_0", context.Shared(g.Colors, () => Data(model, CollectionsMarshal.AsSpan(g.Colors), g.VertexCount, AttributeFormat.Float4)));
            }

            prim.SetIndexAccessor(context.Shared(g.Indices, () => Indices(model, g)));
            prim.Material = UseMaterial(model, p.Material, context.Materials);
            for (int t = 0; t < p.MorphTargets.Count; t++)
            {
                GlbMorphTarget target = p.MorphTargets[t];
                // Offsets are matched to vertices by index, so a 24-vertex primitive needs exactly
                // 24 of them, even where most are zero.
                if (target.PositionDeltas.Length != g.VertexCount || (target.NormalDeltas != null && target.NormalDeltas.Length != g.VertexCount))
                {
                    throw new InvalidOperationException($"mesh {source.Name}: morph target {target.Name} needs one offset per vertex");
                }

                var accessors = new Dictionary<string, Accessor>
                {
                    ["POSITION"] = context.Shared(target.PositionDeltas, () => Vectors(model, target.PositionDeltas, bounds: true)),
                };
                if (target.NormalDeltas != null)
                {
                    accessors["NORMAL"] = context.Shared(target.NormalDeltas, () => Vectors(model, target.NormalDeltas, bounds: false));
                }

                prim.SetMorphTargetAccessors(t, accessors);
            }
        }

        if (targets > 0)
        {
            // All weights start at zero, so the mesh rests in its base shape until a viewer raises
            // one.
            mesh.SetMorphWeights(new float[targets]);
            var names = new JsonArray();
            foreach (GlbMorphTarget t in source.Primitives[0].MorphTargets)
            {
                names.Add(t.Name);
            }

            mesh.Extras = new JsonObject { ["targetNames"] = names };
        }

        return mesh;
    }

    private static Material UseMaterial(ModelRoot model, GlbMaterial source, Dictionary<GlbMaterial, Material> materials)
    {
        if (materials.TryGetValue(source, out Material? existing))
        {
            return existing;
        }

        Material m = model.CreateMaterial(source.Name);
        m.InitializePBRMetallicRoughness();
        // The channels exist only once the metallic-roughness setup above has run, so the lookups
        // must follow it.
        MaterialChannel baseColor = m.FindChannel("BaseColor")!.Value;
        baseColor.Color = source.BaseColor;
        if (source.BaseColorPng != null)
        {
            Image image = model.UseImage(new MemoryImage(source.BaseColorPng));
            image.Name = source.Name;
            // Texture coordinates repeat along u, so a pattern can run on around a seam, and clamp
            // along v, so filtering at the top edge doesn't blend in the bottom row.
            baseColor.SetTexture(0, image, null, TextureWrapMode.REPEAT, TextureWrapMode.CLAMP_TO_EDGE,
                TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
        }

        MaterialChannel mr = m.FindChannel("MetallicRoughness")!.Value;
        mr.SetFactor("MetallicFactor", source.Metallic);
        mr.SetFactor("RoughnessFactor", source.Roughness);
        materials.Add(source, m);
        return m;
    }

    /// <summary>
    /// Bounds are requested for positions and position offsets because glTF requires min and max on
    /// POSITION accessors; normals go without.
    /// </summary>
    private static Accessor Vectors(ModelRoot model, ReadOnlySpan<Vector3> values, bool bounds)
    {
        Accessor a = Data(model, values, values.Length, AttributeFormat.Float3);
        if (bounds)
        {
            a.UpdateBounds();
        }

        return a;
    }

    /// <summary>
    /// Copies the values' raw memory, tightly packed, so T must have exactly the layout that the
    /// format names: a Vector3 is 12 bytes, matching Float3, and 10 of them give 120 bytes.
    /// </summary>
    private static Accessor Data<T>(ModelRoot model, ReadOnlySpan<T> values, int count, AttributeFormat format)
        where T : unmanaged
    {
        byte[] bytes = MemoryMarshal.AsBytes(values).ToArray();
        Accessor a = model.CreateAccessor();
        a.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count, format);
        return a;
    }

    private static Accessor Indices(ModelRoot model, MeshBuilder g)
    {
        // With 65,535 vertices the highest index is 65,534, which keeps clear of 65,535, the value
        // glTF reserves in 16-bit indices. One more vertex would need it, so the switch to 32 bits
        // happens there.
        bool wide = g.VertexCount > ushort.MaxValue;
        byte[] bytes;
        if (wide)
        {
            bytes = MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(g.Indices)).ToArray();
        }
        else
        {
            // The narrowing keeps its meaning only while every index lies between 0 and
            // VertexCount - 1.
            ushort[] narrow = g.Indices.Select(i => (ushort)i).ToArray();
            bytes = MemoryMarshal.AsBytes(narrow.AsSpan()).ToArray();
        }

        Accessor a = model.CreateAccessor();
        a.SetIndexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, g.Indices.Count,
            wide ? IndexEncodingType.UNSIGNED_INT : IndexEncodingType.UNSIGNED_SHORT);
        return a;
    }
}
