/*
 * Writes a small scene file that names a model, loads it in a headless host and checks the scene
 * objects, renderers, meshes and materials that come of it. Show does the common part and returns
 * the transform of "Toy", from which the tests find nodes by relative path. The directory and host
 * are fields, and xUnit makes a new instance of the class for each test, so no test sees another's
 * scene. The last test calls the model reader directly instead.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Models;

/// <summary>A model file named in scene data becomes a hierarchy of scene objects that show its meshes.</summary>
public sealed class ModelInstanceTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly GameHost host = new(HeadlessServices.Create(), AssetLocator.RepoAssets(), [typeof(ModelInstanceTests).Assembly]);

    public void Dispose()
    {
        // The host goes first, then the directory that holds the scene file it loaded.
        host.Dispose();
        dir.Dispose();
    }

    private Transform Show(string model)
    {
        string scene = dir.File("1-model.json");
        // With two dollar signs only doubled braces insert a value, so the single braces stay
        // plain JSON. The model path goes in unescaped and must hold no quotes or backslashes.
        File.WriteAllText(scene, $$"""
            { "buildIndex": 1, "name": "model", "objects": [
              { "name": "Toy", "position": [0, 0, 2], "layer": 3,
                "components": [ { "type": "ModelInstance", "model": { "asset": "{{model}}" } } ] } ] }
            """);
        host.LoadFirstSceneFile(scene);
        // One frame runs before the lookup, so the tests see the model as it stands after its
        // first update.
        host.RunFrame(0.02f);
        return SceneObject.Find("Toy")!.transform;
    }

    [Fact]
    public void A_pop_it_becomes_its_node_tree_with_names_and_poses()
    {
        Transform toy = Show("models/toy1_heart_popit.glb");
        Transform board = Assert.Single(toy.Children);
        Assert.Equal("Board", board.gameObject.name);
        Assert.Equal(["Frame", "Side1", "Side2"], board.Children.Select(c => c.gameObject.name));
        Transform side1 = board.Find("Side1")!;
        // The numbering starts at 00, so the last of 23 bubbles is Bubble1_22 at index 22.
        Assert.Equal(23, side1.childCount);
        Assert.Equal("Bubble1_22", side1.GetChild(22).gameObject.name);

        Transform bubble = board.Find("Side1/Bubble1_00")!;
        Assert.Equal(new Vec3(-0.575f, 0.4855087f, -0.16f), bubble.localPosition);
        // Toy stands at z = 2, so the world z is −0.16 + 2 = 1.84; the nodes in between add no
        // offset.
        Assert.Equal(new Vec3(-0.575f, 0.4855087f, 1.84f), bubble.position);
        // The layer comes from Toy's scene data and has to reach the nodes created below it.
        Assert.Equal(3, bubble.gameObject.layer);
    }

    [Fact]
    public void Plain_meshes_get_a_mesh_renderer_and_meshes_with_shapes_a_skinned_one()
    {
        Transform board = Show("models/toy1_heart_popit.glb").Find("Board")!;
        SceneObject frame = board.Find("Frame")!.gameObject;
        Assert.NotNull(frame.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Null(frame.GetComponent<SkinnedMeshRenderer>());
        Assert.Equal("toy", frame.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
        // Board only groups its children and has no mesh to show.
        Assert.Null(board.gameObject.GetComponent<MeshRenderer>());

        SceneObject bubble = board.Find("Side2/Bubble2_05")!.gameObject;
        Assert.Null(bubble.GetComponent<MeshRenderer>());
        SkinnedMeshRenderer skinned = bubble.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(1, skinned.sharedMesh!.blendShapeCount);
        Assert.Equal("toy", skinned.sharedMaterial!.shader.name);
    }

    [Fact]
    public void A_blend_shape_weight_moves_the_bubble_vertices_by_its_offsets()
    {
        SkinnedMeshRenderer skinned = Show("models/toy1_heart_popit.glb").Find("Board/Side1/Bubble1_03")!.gameObject.GetComponent<SkinnedMeshRenderer>()!;
        Mesh rest = skinned.sharedMesh!;
        BlendShape shape = rest.BlendShapes[0];
        // A vertex the shape leaves in place would pass at any weight, so one with a clear offset
        // is picked. FindIndex gives -1 if there is none, which the next line turns into a
        // readable failure.
        int moved = Array.FindIndex(shape.DeltaPositions, d => d.magnitude > 1e-3f);
        Assert.True(moved >= 0, "the bubble's shape moves some vertex");

        // Weights are percentages: 50 adds half of the offset and 100 all of it.
        skinned.SetBlendShapeWeight(0, 50);
        // The deformed mesh is fetched again after each change of weight. Both results are
        // compared with the shared mesh, which must therefore keep its rest positions.
        Vec3 half = skinned.DeformedMesh()!.vertices[moved];
        Assert.True((half - (rest.vertices[moved] + shape.DeltaPositions[moved] * 0.5f)).magnitude < 1e-5f, $"{half}");
        skinned.SetBlendShapeWeight(0, 100);
        Vec3 full = skinned.DeformedMesh()!.vertices[moved];
        Assert.True((full - (rest.vertices[moved] + shape.DeltaPositions[moved])).magnitude < 1e-5f, $"{full}");
    }

    [Fact]
    public void Materials_take_the_files_base_colour_or_texture()
    {
        Transform board = Show("models/toy7_rainbow_popit.glb").Find("Board")!;
        // The rainbow frame has one colour per band: they ride on the vertices under a white material.
        SceneObject frame = board.Find("Frame")!.gameObject;
        Assert.Equal(Color.white, frame.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Mesh frameMesh = frame.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(frameMesh.colors.Distinct().Count() >= 6, "one vertex colour per band");

        // A bubble has a single colour: it is the material's.
        Material bubble = board.Find("Side1/Bubble1_00")!.gameObject.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!;
        // The file holds the linear factor of the palette's #FF7A8A; the game shades in sRGB, as textures are.
        Assert.Equal(1f, bubble.color.r, 3);
        // 0x7A is 122, so green should be 0.478; left linear it would be about 0.195. Red is 1 in
        // both spaces, so only green and blue can show the conversion.
        Assert.Equal(0x7A / 255f, bubble.color.g, 3);
        Assert.Equal(0x8A / 255f, bubble.color.b, 3);
        Assert.Null(bubble.mainTexture);
    }

    [Fact]
    public void A_squishy_shows_its_painted_body_the_same_mesh_scene_data_names()
    {
        SceneObject body = Show("models/toy0_cat.glb").Find("Body")!.gameObject;
        Material m = body.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The size limit keeps a tiny plain-coloured texture from passing as the painted one.
        Assert.True(m.mainTexture is { width: > 16, height: > 16 }, "the painted texture");
        Assert.Equal(Color.white, m.color);
        // The part after '#' names one mesh inside the file. Path, vertices and triangles are
        // compared, not the reference, so the two may be separate Mesh objects.
        Mesh named = (Mesh)host.Loader.Assets.Load(typeof(Mesh), "models/toy0_cat.glb#Body");
        Mesh shown = body.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(named.AssetPath, shown.AssetPath);
        Assert.Equal(named.vertices, shown.vertices);
        Assert.Equal(named.triangles, shown.triangles);
    }

    [Fact]
    public void A_copy_of_a_shown_model_keeps_one_set_of_children()
    {
        Transform toy = Show("models/toy0_cat.glb");
        // The source already has its children when it is copied. The frame that follows gives the
        // copy's own components a chance to run, and a second build would show up as another
        // "Body".
        SceneObject copy = SceneObject.Instantiate(toy.gameObject);
        host.RunFrame(0.02f);
        Assert.Equal(["Body"], copy.transform.Children.Select(c => c.gameObject.name));
    }

    [Fact]
    public void A_file_that_is_not_a_model_is_an_error_naming_it()
    {
        string bad = dir.File("broken.glb");
        File.WriteAllText(bad, "not a model");
        // The exception has to carry the file name, as the text inside the file says nothing about
        // where it came from.
        var e = Assert.Throws<InvalidDataException>(() => GlbReader.ReadModel(bad, new Shader("toy")));
        Assert.Contains("broken.glb", e.Message, StringComparison.Ordinal);
    }
}
