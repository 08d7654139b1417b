/*
 * Checks how DecalDrawer turns queued mark requests into draws on the headless renderer. Rig
 * supplies a game and a drawer; a test queues marks with DrawDecal, runs a frame, then reads
 * LastDraws and the materials used. The cases cover the properties carried by a request, the reuse
 * of materials between frames, and which mesh and transform a mark is drawn with. A request lives
 * in decalsData until a frame runs, so the order of DrawDecal, SetSize and Frames matters.
 */
using Squishbox.Game.Marks;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Marks;

public sealed class DecalDrawerTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Layer 3 is set on the object so that
    /// a test can see it passed on to the draws.
    /// </summary>
    private static (TestGame Game, DecalDrawer Drawer) Rig(Mesh? mesh)
    {
        var game = new TestGame();
        var o = new SceneObject("Drawer") { layer = 3 };
        DecalDrawer d = o.AddComponent<DecalDrawer>();
        d.decalShader = new Shader("decal");
        d.decalTexture = Texture.Solid(Color.white);
        d.mesh = mesh;
        return (game, d);
    }

    /// <summary>
    /// Despite its name this is a single triangle, which is enough because the tests compare mesh
    /// references and never look at pixels.
    /// </summary>
    private static Mesh Quad() => new() { vertices = [new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(0, 1, 0)], triangles = [0, 1, 2] };

    [Fact]
    public void Queued_requests_are_drawn_once_each_with_their_own_properties_then_the_queue_is_empty()
    {
        (TestGame game, DecalDrawer d) = Rig(Quad());
        using (game)
        {
            game.Frames();
            Mat4 m = Mat4.Rotate(Quat.Euler(10, 20, 30));
            d.DrawDecal(new Vec3(1, 2, 3), m, 0.5f);
            d.DrawDecal(new Vec3(4, 5, 6), Mat4.identity, 0f);
            d.DrawDecal(new Vec3(7, 8, 9), Mat4.identity, 1f);
            game.Frames();

            var draws = ((Engine.Hosting.HeadlessRenderer)game.Host.Renderer).LastDraws;
            Assert.Equal(3, draws.Count);
            // Three distinct materials matter because the requests are drawn together: with a
            // shared one, the last request's position and power would show up in all three draws.
            Assert.Equal(3, draws.Select(x => x.Material).Distinct().Count());
            Assert.Equal(new Vec4(1, 2, 3, 0), draws[0].Material.GetVector("_MousePosition"));
            Assert.Equal(0.5f, draws[0].Material.GetFloat("_DecalPower"));
            Assert.Equal(m, draws[0].Material.GetMatrix("_NormalMatrix"));
            // A power of 0 still produces a draw; the request is not dropped as invisible.
            Assert.Equal(0f, draws[1].Material.GetFloat("_DecalPower"));
            Assert.All(draws, x => Assert.Equal(0f, x.Material.GetVector("_MousePosition").w));
            Assert.All(draws, x => Assert.Equal(3, x.Layer));
            Assert.Empty(d.decalsData);

            // A second frame without new requests must draw nothing, which shows that a mark lasts
            // one frame unless it is queued again.
            game.Frames();
            Assert.Empty(((Engine.Hosting.HeadlessRenderer)game.Host.Renderer).LastDraws);
        }
    }

    /// <summary>
    /// Materials alternate between two sets: frame 0 and frame 2 share one, frame 1 and frame 3 the
    /// other. Two marks per frame also show that the order within a set is kept.
    /// </summary>
    [Fact]
    public void A_mark_held_frame_after_frame_reuses_materials_only_once_their_frame_is_drawn()
    {
        (TestGame game, DecalDrawer d) = Rig(Quad());
        using (game)
        {
            var frames = new List<Material[]>();
            for (int frame = 0; frame < 4; frame++)
            {
                d.DrawDecal(new Vec3(frame, 0, 0), Mat4.identity, 1f);
                d.DrawDecal(new Vec3(0, frame, 0), Mat4.identity, 0.5f);
                game.Frames();
                var draws = ((Engine.Hosting.HeadlessRenderer)game.Host.Renderer).LastDraws;
                // Properties are checked straight after their own frame, because the same material
                // objects are written again two frames later.
                Assert.Equal(new Vec4(frame, 0, 0, 0), draws[0].Material.GetVector("_MousePosition"));
                Assert.Equal(new Vec4(0, frame, 0, 0), draws[1].Material.GetVector("_MousePosition"));
                frames.Add([.. draws.Select(x => x.Material)]);
            }

            // A request made while the last frame's draws may still wait for the renderer never gets their materials.
            for (int frame = 1; frame < 4; frame++)
            {
                Assert.Empty(frames[frame].Intersect(frames[frame - 1]));
            }

            Assert.Equal(frames[0], frames[2]);
            Assert.Equal(frames[1], frames[3]);
        }
    }

    /// <summary>
    /// No frame runs here, so both requests stay in decalsData and can be inspected. The first
    /// keeps size 0, the value before SetSize, and the later call to 0.3 does not reach back to it.
    /// </summary>
    [Fact]
    public void A_request_keeps_the_size_in_force_when_it_was_made()
    {
        (TestGame game, DecalDrawer d) = Rig(Quad());
        using (game)
        {
            d.DrawDecal(Vec3.zero, Mat4.identity, 1f);
            d.SetSize(0.3f);
            d.DrawDecal(Vec3.zero, Mat4.identity, 1f);
            Assert.Equal(0f, d.decalsData[0].material.GetFloat("_DecalSize"));
            Assert.Equal(0.3f, d.decalsData[1].material.GetFloat("_DecalSize"));
            Assert.Same(d.decalTexture, d.decalsData[1].material.GetTexture("_MainTex"));
        }
    }

    /// <summary>
    /// The queue must drain even when there is nothing to draw on, otherwise requests would pile up
    /// for as long as the mesh is missing.
    /// </summary>
    [Fact]
    public void Without_a_mesh_nothing_is_drawn_and_the_queue_still_empties()
    {
        (TestGame game, DecalDrawer d) = Rig(null);
        using (game)
        {
            game.Frames();
            d.DrawDecal(Vec3.zero, Mat4.identity, 1f);
            game.Frames();
            Assert.Empty(((Engine.Hosting.HeadlessRenderer)game.Host.Renderer).LastDraws);
            Assert.Empty(d.decalsData);
        }
    }

    /// <summary>
    /// The drawer is given the shared asset, while the toy shows its own instance of it. The draw
    /// must use that instance and the toy's full matrix, or marks would sit on the undeformed shape
    /// at the wrong place, turn and scale.
    /// </summary>
    [Fact]
    public void Marks_are_drawn_in_the_frame_of_the_toy_that_shows_the_mesh()
    {
        Mesh asset = Quad();
        (TestGame game, DecalDrawer d) = Rig(asset);
        using (game)
        {
            var toy = new SceneObject("Toy");
            toy.transform.position = new Vec3(0.5f, 0, 2);
            toy.transform.localScale = new Vec3(0.1f, 0.1f, 0.1f);
            toy.transform.localRotation = Quat.Euler(0, 30, 0);
            MeshFilter f = toy.AddComponent<MeshFilter>();
            f.sharedMesh = asset;
            Mesh dented = f.mesh!; // the toy's own instance, as the squeezer deforms it
            game.Frames();
            d.DrawDecal(Vec3.zero, Mat4.identity, 1f);
            game.Frames();

            DrawRequest draw = Assert.Single(((Engine.Hosting.HeadlessRenderer)game.Host.Renderer).LastDraws);
            Assert.Same(dented, draw.Mesh);
            Assert.Equal(toy.transform.localToWorldMatrix, draw.Transform);
        }
    }
}
