/*
 * Writes documents with GlbWriter and parses the bytes with SharpGLTF, so a separate reader judges
 * the output. Sample builds a small document that uses a node tree, a material, a texture and a
 * blend shape, for the read-back and repeatability tests. The test for large meshes builds its own
 * document, since it needs more vertices than Sample has.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Tests.Models;

/// <summary>What the glTF writer puts in a file comes back out through SharpGLTF.</summary>
public class GlbWriterTests
{
    /// <summary>
    /// Returns the parts along with the document so that a test can compare what it reads with the
    /// very values that went in. Each call builds everything anew.
    /// </summary>
    private static (GlbDocument Doc, MeshBuilder Dome, GlbMorphTarget Target, byte[] Png) Sample()
    {
        // The height function gives 0.2 at s = 0 and falls to 0 at s = 1.
        MeshBuilder dome = Dome.Build(0.5f, 8, 3, s => 0.2 * (1 - s * s));
        MeshBuilder flat = Dome.Build(0.5f, 8, 3, _ => 0);
        // Deltas are added to the base mesh, so flat minus dome takes a height of 0.2 down by 0.2
        // to 0 at full weight. Zip pairs vertices by index, which needs both domes built with the
        // same segment counts.
        var target = new GlbMorphTarget("flat", flat.Positions.Zip(dome.Positions, (f, d) => f - d).ToArray(), null);
        byte[] png = new Canvas(4, 2, new Vector4(1, 0.5f, 0.25f, 1)).ToPng();
        var doc = new GlbDocument();
        GlbNode root = new("Root") { Translation = new Vector3(1, 2, 3), Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), Scale = new Vector3(2) };
        var mesh = new GlbMesh("Bump");
        var primitive = new GlbPrimitive(dome, new GlbMaterial("paint") { BaseColor = new Vector4(0.5f, 0.25f, 1, 1), BaseColorPng = png, Roughness = 0.3f });
        primitive.MorphTargets.Add(target);
        mesh.Primitives.Add(primitive);
        root.Add("Child").Mesh = mesh;
        doc.Roots.Add(root);
        return (doc, dome, target, png);
    }

    [Fact]
    public void Nodes_meshes_materials_textures_and_blend_shapes_read_back()
    {
        (GlbDocument doc, MeshBuilder dome, GlbMorphTarget target, byte[] png) = Sample();
        ModelRoot model = ModelRoot.ParseGLB(GlbWriter.Write(doc));

        Node root = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal("Root", root.Name);
        Assert.Equal(new Vector3(1, 2, 3), root.LocalTransform.Translation);
        Assert.Equal(new Vector3(2), root.LocalTransform.Scale);
        Node child = Assert.Single(root.VisualChildren);
        Assert.Equal(("Child", "Bump"), (child.Name, child.Mesh.Name));

        MeshPrimitive p = Assert.Single(child.Mesh.Primitives);
        // Positions, normals and coordinates are stored as 32-bit floats, so they are compared
        // without a tolerance.
        Assert.Equal(dome.Positions, p.GetVertexAccessor("POSITION").AsVector3Array());
        Assert.Equal(dome.Normals, p.GetVertexAccessor("NORMAL").AsVector3Array());
        Assert.Equal(dome.Uvs, p.GetVertexAccessor("TEXCOORD_0").AsVector2Array());
        Assert.Equal(dome.Indices, p.GetIndices().Select(i => (int)i));
        Assert.Equal(target.PositionDeltas, p.GetMorphTargetAccessors(0)["POSITION"].AsVector3Array());
        // glTF has no field of its own for blend shape names; by convention they go in the mesh's
        // extras as targetNames.
        Assert.Equal("flat", child.Mesh.Extras?["targetNames"]?[0]?.GetValue<string>());

        MaterialChannel colour = p.Material.FindChannel("BaseColor")!.Value;
        Assert.Equal(new Vector4(0.5f, 0.25f, 1, 1), colour.Color);
        // The image has to be embedded as given, not decoded and encoded again.
        Assert.Equal(png, colour.Texture.PrimaryImage.Content.Content.ToArray());
    }

    [Fact]
    public void The_same_document_writes_the_same_bytes()
    {
        // Two separate samples are written, so bytes that depended on a particular object, a
        // random id or the clock would show up as a difference.
        Assert.Equal(GlbWriter.Write(Sample().Doc), GlbWriter.Write(Sample().Doc));
    }

    [Fact]
    public void Meshes_past_65535_vertices_get_32_bit_indices()
    {
        var big = new MeshBuilder();
        for (int i = 0; i < 70000; i++)
        {
            big.AddVertex(new Vector3(i, i % 7, 0), Vector3.UnitZ, Vector2.Zero);
        }

        // Index 69999 does not fit in 16 bits: it would be cut to 69999 - 65536 = 4463 and point
        // at the wrong vertex.
        big.AddTriangle(0, 1, 69999);
        var mesh = new GlbMesh("Big");
        mesh.Primitives.Add(new GlbPrimitive(big, new GlbMaterial("m")));
        var doc = new GlbDocument();
        doc.Roots.Add(new GlbNode("Big") { Mesh = mesh });
        MeshPrimitive p = ModelRoot.ParseGLB(GlbWriter.Write(doc)).LogicalMeshes[0].Primitives[0];
        Assert.Equal(EncodingType.UNSIGNED_INT, p.IndexAccessor.Encoding);
        Assert.Equal([0u, 1u, 69999u], p.GetIndices());
    }
}
