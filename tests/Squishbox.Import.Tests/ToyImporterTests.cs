using Squishbox.Game.Gallery;
using Squishbox.Game.Squeeze;
using Squishbox.Import.Tests.Support;
using Squishbox.Platform;

namespace Squishbox.Import.Tests;

/// <summary>
/// The import on models written by other tools (three.js geometry, glTF Transform files): what becomes of them, and
/// that a second import is read from the cache.
/// </summary>
public sealed class ToyImporterTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private ToyImportResult Import(string model, string? mesh = null) => new ToyImporter(temp.File("cache")).Import(model, mesh);

    [Fact]
    public void The_sphere_becomes_a_closed_toy_of_the_built_in_toys_size_with_its_jpeg_texture()
    {
        PlayerToy toy = Import(Models.Sphere).Toy;

        Assert.Equal("sphere.glb", toy.FileName);
        Assert.Equal("Ball", toy.Mesh.name); // the larger mesh, not the stand beside it
        Assert.Equal((64, 32), (toy.Texture!.width, toy.Texture.height));

        // Centred and fitted as the built-in toys are: its farthest point 0.97 from the middle.
        Vec3[] v = toy.Mesh.vertices;
        Assert.Equal(0.97f, v.Max(p => p.magnitude), 3);
        Assert.True(toy.Mesh.bounds.center.magnitude < 1e-3f);
        Assert.True(ToyFitting.SignedVolume(v, toy.Mesh.triangles) > 0, "wound facing out, as the game's meshes are");

        // The seam column and the pole fans are welded shut: one closed surface of a sphere's shape.
        (int euler, int open) = SurfaceChecks.Topology(toy.Cache, toy.Mesh.triangles, toy.Mesh.vertexCount);
        Assert.Equal((2, 0), (euler, open));

        // 482 points (32 × 15 + 2 poles), split twice to be fine enough to dent round: each split adds one per edge.
        Assert.Equal(7682, toy.Cache.Length);
        Assert.Equal(SqueezeSettingsRule.For(v, toy.Mesh.triangles), toy.Settings);
    }

    [Fact]
    public void The_knot_merges_both_primitives_follows_its_node_and_reads_the_files_beside_it()
    {
        ToyImportResult result = Import(Models.Knot);
        PlayerToy toy = result.Toy;

        // Both primitives' base colours are on the vertices, and the seam between the two is welded: a torus.
        Assert.Contains(toy.Mesh.colors, c => c.r > c.b + 0.03f);
        Assert.Contains(toy.Mesh.colors, c => c.b > c.r + 0.03f);
        (int euler, int open) = SurfaceChecks.Topology(toy.Cache, toy.Mesh.triangles, toy.Mesh.vertexCount);
        Assert.Equal((0, 0), (euler, open));

        // The knot lies flat in its file; its node stands it on edge (a quarter turn about x), so it is thin in y.
        Vec3 size = toy.Mesh.bounds.size;
        Assert.True(size.y < 0.6f * size.z, $"size {size}");
        Assert.Equal((64, 64), (toy.Texture!.width, toy.Texture.height));
        Assert.Equal(["knot.bin", "knot.png"], result.Files.Skip(1).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_toy_has_a_small_collision_mesh_of_its_shape_and_a_thumbnail()
    {
        PlayerToy toy = Import(Models.Sphere).Toy;

        int triangles = toy.CollisionMesh.triangles.Length / 3;
        Assert.InRange(triangles, 200, 3000);
        Assert.True(ToyFitting.SignedVolume(toy.CollisionMesh.vertices, toy.CollisionMesh.triangles) > 0);
        Assert.All(toy.CollisionMesh.vertices, p => Assert.InRange(p.magnitude, 0.85f, 0.98f));

        Assert.Equal((256, 256), (toy.Thumbnail.width, toy.Thumbnail.height));
        Assert.True(toy.Thumbnail.GetPixel(128, 128).a > 0.99f, "the toy in the middle");
        Assert.Equal(0f, toy.Thumbnail.GetPixel(2, 2).a);
    }

    [Fact]
    public void A_thin_toy_is_dented_for_its_thickness_and_a_round_one_for_its_size()
    {
        PlayerToy ball = Import(Models.Sphere).Toy, knot = Import(Models.Knot).Toy;

        // The ball is as thick as it is wide; the knot's tube is about a fifth of the knot.
        Assert.InRange(ToyThickness.Median(ball.CollisionMesh)!.Value, 1.7f, 1.95f);
        float tube = ToyThickness.Median(knot.CollisionMesh)!.Value;
        Assert.InRange(tube, 0.3f, 0.45f);
        Assert.Equal(SqueezeSettingsRule.RadiusShare * ToyThickness.Reach * tube, knot.Settings.PressureRadius, 4);
        Assert.Equal(SqueezeSettingsRule.RadiusShare * ball.Mesh.bounds.size.y, ball.Settings.PressureRadius, 3);
    }

    [Fact]
    public void A_second_import_reads_the_same_toy_from_the_cache_until_a_file_beside_the_model_changes()
    {
        string knot = Models.CopyKnot(temp.Path);
        ToyImportResult first = Import(knot);
        ToyImportResult second = Import(knot);

        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        Assert.Equal(first.Toy.Mesh.vertices, second.Toy.Mesh.vertices);
        Assert.Equal(first.Toy.Mesh.triangles, second.Toy.Mesh.triangles);
        Assert.Equal(first.Toy.Cache.Select(e => (e.index, e.position, string.Join(',', e.duplicatedMeshIndexes), string.Join(',', e.neighboursCacheIndexes))),
            second.Toy.Cache.Select(e => (e.index, e.position, string.Join(',', e.duplicatedMeshIndexes), string.Join(',', e.neighboursCacheIndexes))));
        Assert.Equal(first.Toy.Settings, second.Toy.Settings);
        Assert.Equal(first.Toy.Thumbnail.Pixels, second.Toy.Thumbnail.Pixels);
        Assert.Equal(first.Toy.Texture!.Pixels, second.Toy.Texture!.Pixels);

        // A texture beside the model that changed makes the cache's toy stale.
        byte[] png = File.ReadAllBytes(Path.Combine(temp.Path, "knot.png"));
        File.WriteAllBytes(Path.Combine(temp.Path, "knot.png"), File.ReadAllBytes(Path.Combine(Models.Folder, "knot.png")).Concat(new byte[] { 0 }).ToArray());
        Assert.False(Import(knot).FromCache);
        File.WriteAllBytes(Path.Combine(temp.Path, "knot.png"), png);
    }

    [Fact]
    public void A_damaged_cache_entry_only_means_the_model_is_imported_again()
    {
        Import(Models.Sphere);
        string entry = Assert.Single(Directory.GetFiles(temp.File("cache")));
        byte[] bytes = File.ReadAllBytes(entry);
        File.WriteAllBytes(entry, bytes[..(bytes.Length / 2)]);

        ToyImportResult again = Import(Models.Sphere);
        Assert.False(again.FromCache);
        Assert.True(Import(Models.Sphere).FromCache, "the entry was written whole again");
    }

    [Fact]
    public void An_entry_kept_before_thin_toys_were_dented_for_their_thickness_is_not_used()
    {
        // The knot as the import kept it then: its settings made for its size, not its tube, in an entry of that
        // format under that format's key (the layout of an entry has not changed since).
        PlayerToy fresh = new ToyImporter(null).Import(Models.Knot).Toy;
        PlayerToy old = fresh with { Settings = SqueezeSettingsRule.For(fresh.Mesh.vertices, fresh.Mesh.triangles) };
        Assert.NotEqual(fresh.Settings, old.Settings);
        byte[] model = File.ReadAllBytes(Models.Knot);
        string key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([.. "squishbox toy 1\n\n"u8, .. model]));
        string entry = Path.Combine(temp.File("cache"), key + ".toy");
        ToyCacheFile.Write(entry, old, [.. new[] { "knot.bin", "knot.png" }.Select(f => (f, ToyCacheFile.HashOf(File.ReadAllBytes(Path.Combine(Models.Folder, f)))))]);
        byte[] bytes = File.ReadAllBytes(entry);
        BitConverter.GetBytes(1).CopyTo(bytes, 8); // the format version, after the 8 bytes that mark an entry
        File.WriteAllBytes(entry, bytes);

        ToyImportResult again = Import(Models.Knot);
        Assert.False(again.FromCache);
        Assert.Equal(fresh.Settings, again.Toy.Settings);
    }

    [Fact]
    public void A_mesh_is_chosen_by_node_or_mesh_name()
    {
        Assert.Equal("Stand", Import(Models.Sphere, "Stand").Toy.Mesh.name);
        Assert.Equal("Ball", Import(Models.Sphere, "Toy").Toy.Mesh.name); // the node's name
        var e = Assert.Throws<ToyImportException>(() => Import(Models.Sphere, "Nope"));
        Assert.Equal(ToyImportProblem.NoMesh, e.Problem);
        Assert.Contains("Ball, Stand", e.Message, StringComparison.Ordinal);
    }
}
