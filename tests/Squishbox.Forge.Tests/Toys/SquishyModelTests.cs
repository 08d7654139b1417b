/*
 * Checks the squishy model files in the assets folder, one theory case for each index that
 * CommittedAssets.SquishyIndexes supplies. Load opens a toy's model and flattens its single mesh
 * into position, normal and triangle arrays, which the tests then measure for closedness, winding,
 * size, texture and triangle shape. Two tests compare those arrays with something else: the
 * catalogue's squeeze settings, and the separate low-poly collision file. The tests share no state
 * but the files they read, so they can run in any order.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Models;
using Squishbox.Forge.Tests.Support;
using Squishbox.Forge.Scenes.Game;
using Squishbox.Forge.Toys;
using Squishbox.Game.Squeeze;
using Vec3 = Squishbox.Platform.Vec3;

namespace Squishbox.Forge.Tests.Toys;

/// <summary>The committed squishy models: what the squeeze simulation and the renderer rely on.</summary>
public class SquishyModelTests
{
    public static TheoryData<int> Squishies => CommittedAssets.SquishyIndexes();

    /// <summary>
    /// Both Single calls throw unless the file holds exactly one mesh with one primitive, so a
    /// model of several parts fails here before any check. The index array holds three entries in a
    /// row per triangle: its length is three times the triangle count, and callers step through it
    /// by three.
    /// </summary>
    private static (ModelRoot Model, MeshPrimitive Body, Vector3[] Positions, Vector3[] Normals, int[] Triangles) Load(int index)
    {
        ModelRoot model = ModelRoot.Load(CommittedAssets.PathOf(CommittedAssets.Toy(index).ModelPath));
        MeshPrimitive body = model.LogicalMeshes.Single().Primitives.Single();
        int[] triangles = body.GetTriangleIndices().SelectMany(t => new[] { t.A, t.B, t.C }).ToArray();
        return (model, body, [.. body.GetVertexAccessor("POSITION").AsVector3Array()], [.. body.GetVertexAccessor("NORMAL").AsVector3Array()], triangles);
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Has_one_body_node_and_mesh_with_the_attributes_the_loader_reads(int index)
    {
        (ModelRoot model, MeshPrimitive body, Vector3[] positions, _, _) = Load(index);
        Node node = Assert.Single(model.DefaultScene.VisualChildren);
        Assert.Equal(SquishyToy.MeshName, node.Name);
        Assert.Equal(SquishyToy.MeshName, node.Mesh.Name);
        Assert.Empty(node.VisualChildren);
        // With an identity transform the raw vertex positions are also the scene positions, so the
        // size and volume checks can use them without applying the node's matrix.
        Assert.Equal(Matrix4x4.Identity, node.LocalMatrix);
        // The names are sorted because only the set matters, and the whole list is compared: an
        // extra attribute fails just as a missing one does.
        Assert.Equal(["NORMAL", "POSITION", "TEXCOORD_0"], body.VertexAccessors.Keys.Order(StringComparer.Ordinal));
        Assert.InRange(positions.Length, 5000, 20000);
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Is_closed_once_welded_and_has_seam_copies_to_weld(int index)
    {
        (_, _, Vector3[] positions, _, int[] triangles) = Load(index);
        // Welding has to come first. Copies of a corner along a texture seam have different
        // indexes, so unwelded edges there would look open.
        Dictionary<(int, int), int> edges = MeshChecks.WeldedEdgeUse(positions, triangles);
        // On a closed surface each edge borders two triangles. A count of 1 marks the rim of a
        // hole, and 3 or more marks faces that meet in a fin.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
        // PrimaryOf gives each vertex the index of the one that stands for its place, so the
        // distinct count is the number of separate places. With 6000 vertices, at most 5899 places
        // may remain.
        int welded = PositionWelder.PrimaryOf(positions, PositionWelder.ToleranceFor(positions)).Distinct().Count();
        Assert.True(welded < positions.Length - 100, $"{positions.Length} vertices weld to {welded}: expected seam and pole copies");
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Faces_wind_outwards_and_unit_normals_agree_with_them(int index)
    {
        (_, _, Vector3[] positions, Vector3[] normals, int[] triangles) = Load(index);
        // The sign carries the winding: a mesh turned inside out gives the same volume with a
        // minus, and fails.
        Assert.True(MeshChecks.SignedVolume(positions, triangles) > 0.5, "faces must wind counter-clockwise seen from outside");
        Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.Equal(0, MeshChecks.TrianglesFacingAgainstNormals(positions, normals, triangles));
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Fits_the_unit_sphere_and_is_about_two_across(int index)
    {
        (_, _, Vector3[] positions, _, _) = Load(index);
        // This is the distance from the origin, not from the mesh's centre, so a toy of the right
        // size that sits off centre can still fail.
        float far = positions.Max(p => p.Length());
        Assert.InRange(far, 0.9f, 1.0f);
        float width = positions.Max(p => p.X) - positions.Min(p => p.X);
        Assert.InRange(width, 1.7f, 2.0f);
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Texture_has_the_painted_face_on_the_front_and_none_on_the_back(int index)
    {
        (_, MeshPrimitive body, _, _, _) = Load(index);
        Image image = body.Material.FindChannel("BaseColor")!.Value.Texture.PrimaryImage;
        Assert.True(image.Content.IsPng);
        (int w, int h, byte[] rgba) = ImageDecoder.Decode(image.Content.Content.Span, "toy texture");
        Assert.Equal((SquishyToy.TextureWidth, SquishyToy.TextureHeight), (w, h));

        // Eye ink is the only dark paint; u = 0.5 is the front (−z), u = 0 the back seam.
        int Dark(float u0, float u1)
        {
            int count = 0;
            for (int y = 0; y < h; y++)
            {
                // Both bounds are cut to whole columns and the upper one is left out, so two
                // ranges that meet at the same u share no column.
                for (int x = (int)(u0 * w); x < (int)(u1 * w); x++)
                {
                    int i = (y * w + x) * 4;
                    // Fewer than 270 over three channels means an average below 90; alpha is
                    // ignored. A pixel of 80, 90, 99 sums to 269 and counts as dark, while 90, 90,
                    // 90 does not.
                    if (rgba[i] + rgba[i + 1] + rgba[i + 2] < 3 * 90)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        Assert.True(Dark(0.42f, 0.58f) > 1000, "expected the eyes and mouth on the front");
        // The back straddles the seam where u wraps from 1 to 0, so it takes two ranges, a quarter
        // of the width on each side.
        Assert.Equal(0, Dark(0f, 0.25f) + Dark(0.75f, 1f));
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Its_triangles_are_even_so_a_dent_spreads_round(int index)
    {
        // The sphere grid it replaced had thin slivers at the poles (99th percentile aspect above 20).
        (_, _, Vector3[] positions, _, int[] triangles) = Load(index);
        var aspects = new List<float>();
        var lengths = new List<float>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = positions[triangles[t]], b = positions[triangles[t + 1]], c = positions[triangles[t + 2]];
            float[] l = [Vector3.Distance(a, b), Vector3.Distance(b, c), Vector3.Distance(c, a)];
            // Longest edge over shortest: 1 for an equilateral triangle, about 1.67 for sides 3, 4
            // and 5. One collapsed edge gives infinity, which sorts to the end.
            aspects.Add(l.Max() / l.Min());
            // An edge shared by two triangles is added twice. On a closed mesh that holds for all
            // edges alike, so the percentiles don't shift.
            lengths.AddRange(l);
        }

        aspects.Sort();
        lengths.Sort();
        // The index is whole-number maths on a sorted list: with 1000 triangles it reads entry
        // 990, so the nine above it may be worse without failing the test.
        Assert.True(aspects[aspects.Count * 99 / 100] < 3f, $"99th percentile aspect {aspects[aspects.Count * 99 / 100]:0.00}");
        Assert.True(lengths[lengths.Count * 99 / 100] < 4f * lengths[lengths.Count / 100], "edge lengths spread more than fourfold");
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Its_catalogue_squeeze_settings_are_the_rule_applied_to_its_mesh(int index)
    {
        (_, _, Vector3[] positions, _, int[] triangles) = Load(index);
        SqueezeSettings rule = SqueezeSettingsRule.For(positions.Select(p => new Vec3(p.X, p.Y, p.Z)).ToArray(), triangles);
        ToyEntry entry = ToyManifest.Load().Single(t => t.Index == index);
        // Keys, their order and the values must all match, with the rule's values rounded to four
        // decimals first. A change to the mesh or to the rule therefore fails until the catalogue
        // is brought in line.
        Assert.Equal(rule.Fields.Select(f => (f.Key, MathF.Round(f.Value, 4))), entry.Squeeze.Select(f => (f.Key, f.Value)));
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void Collision_file_is_a_closed_outward_low_poly_copy_of_the_body(int index)
    {
        var toy = (SquishyToy)CommittedAssets.Toy(index);
        ModelRoot collision = ModelRoot.Load(CommittedAssets.PathOf(toy.CollisionPath));
        Node node = Assert.Single(collision.DefaultScene.VisualChildren);
        Assert.Equal((SquishyToy.CollisionMeshName, SquishyToy.CollisionMeshName), (node.Name, node.Mesh.Name));
        Assert.Equal(Matrix4x4.Identity, node.LocalMatrix);
        MeshPrimitive prim = node.Mesh.Primitives.Single();
        Vector3[] positions = [.. prim.GetVertexAccessor("POSITION").AsVector3Array()];
        int[] triangles = prim.GetTriangleIndices().SelectMany(t => new[] { t.A, t.B, t.C }).ToArray();
        Assert.InRange(triangles.Length / 3, 200, 1000);

        // Already welded (no two corners at one place), closed (every edge used twice) and wound like the body.
        Dictionary<(int, int), int> edges = MeshChecks.WeldedEdgeUse(positions, triangles);
        Assert.All(edges, e => Assert.Equal(2, e.Value));
        // The reverse of the body's check: welding must merge nothing here, so the number of
        // places equals the number of vertices.
        Assert.Equal(positions.Length, PositionWelder.PrimaryOf(positions, PositionWelder.ToleranceFor(positions)).Distinct().Count());
        (_, _, Vector3[] body, _, int[] bodyTriangles) = Load(index);
        double volume = MeshChecks.SignedVolume(positions, triangles), bodyVolume = MeshChecks.SignedVolume(body, bodyTriangles);
        // Flat faces between corners on a rounded surface cut inside it, so the coarse copy may
        // lose up to a tenth of the body's volume but must not exceed it.
        Assert.InRange(volume, bodyVolume * 0.9, bodyVolume);

        // Its corners lie on the body surface: each is closer to a body vertex than the body grid spacing.
        Assert.All(positions, p => Assert.True(body.Min(b => Vector3.Distance(b, p)) < 0.05f, $"{p} is off the body"));
    }
}
