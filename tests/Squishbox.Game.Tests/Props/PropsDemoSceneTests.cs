/*
 * Loads the props demo scene in a headless host and checks that it works as a whole: the props
 * exist, are wired to each other, can be drawn, and the presser really dents the toy. The
 * constructor loads the scene afresh for each test, and the tests run frames before they inspect
 * the world. The last two tests ignore the scene and check the geometry of the procedural box and
 * sphere meshes directly.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

public sealed class PropsDemoSceneTests : IDisposable
{
    private readonly GameHost host;

    public PropsDemoSceneTests()
    {
        host = new GameHost(HeadlessServices.Create(), AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
        host.LoadFirstSceneFile(Path.Combine(AssetLocator.RepoAssets(), "scenes", "demo-props.json"));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Demo_scene_builds_its_props_and_shows_the_overlay()
    {
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(0.02f);
        }

        Squeezer toy = host.World.FindObjectOfType<Squeezer>(false)!;
        Assert.Equal(32, toy.pressureTexture!.width);
        // In a texture 32 pixels wide, (16, 16) is the middle and (0, 16) lies on the edge, so red
        // must grow with depth.
        Assert.True(toy.pressureTexture.GetPixel(16, 16).r > toy.pressureTexture.GetPixel(0, 16).r); // deepest at the centre
        Assert.Same(toy, host.World.FindObjectOfType<SqueezePresser>(false)!.target);
        Assert.Equal(2, host.World.FindObjectsOfType<InteractableItem>().Count);

        SceneObject water = SceneObject.Find("Water")!;
        BoxCollider box = Assert.Single(water.GetComponents<BoxCollider>());
        Assert.True(box.isTrigger);
        Assert.Equal(0.3f, water.GetComponent<Water>()!.pressure, 1e-6f);

        GuiLabel label = Assert.Single(host.World.GuiQueue);
        // Only the ending is compared, because the figures before it depend on frame timing.
        Assert.EndsWith(" fps)", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Presser_dents_the_toy_where_it_presses_and_keeps_a_mark_there()
    {
        // Two simulated seconds, giving the presser time to reach the toy and its mark time to
        // reach full power.
        for (int i = 0; i < 100; i++)
        {
            host.RunFrame(0.02f);
        }

        Squeezer toy = host.World.FindObjectOfType<Squeezer>(false)!;
        SqueezePresser presser = host.World.FindObjectOfType<SqueezePresser>(false)!;
        Squeezer.DecalData mark = Assert.Single(toy.Decals);
        Assert.Equal(1f, mark.power, 1e-5f);
        Assert.True(Vec3.Distance(mark.position, presser.point) < 1e-4f);

        float nearDent = 0f, farSide = 0f;
        foreach (Squeezer.VertexData v in toy.vertices)
        {
            float moved = Vec3.Distance(v.current, v.init);
            // The presser's point and the vertices' rest positions are compared directly, so both
            // must be in the same space. Vertices within 0.15 of the point count as near, those in
            // the opposite half as far; the rest are ignored because the dent may fade through
            // them.
            if (Vec3.Distance(v.init, presser.point) < 0.15f)
            {
                nearDent = MathF.Max(nearDent, moved);
            }
            else if (Vec3.Dot(v.init, presser.point) < 0)
            {
                farSide = MathF.Max(farSide, moved);
            }
        }

        Assert.InRange(nearDent, 0.15f, 0.4f);
        // Exact, with no tolerance: a press must not move the opposite half at all.
        Assert.Equal(0f, farSide);
    }

    [Fact]
    public void Every_demo_prop_is_drawn_with_a_mesh_and_material()
    {
        host.RunFrame(0.02f);
        foreach (MeshRenderer r in host.World.FindObjectsOfType<MeshRenderer>())
        {
            // The pattern fails for a missing filter, a missing mesh and an empty mesh alike, and
            // the object's path in the message tells which prop it was.
            Assert.True(r.gameObject.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 }, r.transform.Path);
            Assert.NotNull(r.sharedMaterial);
        }

        Assert.True(SceneObject.Find("Water")!.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.Transparent);
        Assert.NotNull(host.World.FindObjectOfType<Squishbox.Game.Marks.DecalDrawer>(false)!.mesh);
    }

    [Fact]
    public void Box_mesh_faces_wind_outwards_like_the_sphere()
    {
        foreach (Mesh m in new[] { ProceduralBox.Build(new Vec3(2, 1, 3), new Vec3(0, 1, 0)), ProceduralSphere.Build(1, 8, 6) })
        {
            // Outwards is measured from the middle of the bounds, not from the origin, because a
            // mesh need not be centred there.
            Vec3 centre = m.bounds.center;
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                Vec3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
                // The vertex order decides the normal's sign: (1,0,0), (0,1,0), (0,0,1) give
                // (1,1,1), which points away from a centre at the origin. Swapping two corners
                // would reverse it and fail the test.
                Vec3 n = Vec3.Cross(b - a, c - a);
                // A triangle without area has no direction to test, so it is skipped.
                if (n.magnitude > 1e-6f)
                {
                    Assert.True(Vec3.Dot(n, (a + b + c) / 3f - centre) > 0, $"{m.name} triangle {t / 3}");
                }
            }
        }
    }

    [Fact]
    public void Procedural_sphere_has_outward_normals_that_survive_recomputing()
    {
        Mesh m = ProceduralSphere.Build(0.5f, 12, 8);
        // Recomputing works on a copy, so that the normals the builder supplied can still be
        // checked beside the recomputed ones.
        Mesh recomputed = m.Clone();
        recomputed.RecalculateNormals();

        for (int i = 0; i < m.vertexCount; i++)
        {
            Assert.Equal(0.5f, m.vertices[i].magnitude, 1e-5f);
            Assert.True(Vec3.Dot(m.normals[i], m.vertices[i]) > 0);
            // The poles lie at y = ±0.5, so this limit leaves them out of the recomputed check,
            // while their supplied normals are still tested above.
            if (MathF.Abs(m.vertices[i].y) < 0.49f)
            {
                Assert.True(Vec3.Dot(recomputed.normals[i], m.vertices[i]) > 0, $"vertex {i}");
            }
        }
    }
}
