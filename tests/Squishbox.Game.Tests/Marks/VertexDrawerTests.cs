/*
 * Checks that VertexDrawer draws its base mesh every frame and adds one draw for each pressure
 * point queued since the last frame. The single test runs three frames: without markers, with two
 * markers, and without again, reading the headless renderer's LastDraws after each.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Game.Marks;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Marks;

public sealed class VertexDrawerTests
{
    [Fact]
    public void Draws_the_base_then_each_marker_in_order_and_each_marker_once()
    {
        using var game = new TestGame();
        VertexDrawer v = new SceneObject("Markers").AddComponent<VertexDrawer>();
        v.mesh = new Mesh { vertices = [Vec3.zero, Vec3.right, Vec3.up], triangles = [0, 1, 2] };
        v.initMaterial = new Material(new Shader("toy"));
        v.mat = new Material(new Shader("marker"));
        var renderer = (HeadlessRenderer)game.Host.Renderer;

        game.Frames();
        Assert.Same(v.initMaterial, Assert.Single(renderer.LastDraws).Material);

        v.AddPressure(new Vec3(1, 2, 3), new Vec3(0, 0, -1));
        // Changing the size between the two markers shows that it is captured per marker: the
        // first keeps 0, the second gets 0.05.
        v.SetSize(0.05f);
        v.AddPressure(new Vec3(4, 5, 6), new Vec3(0, 1, 0));
        game.Frames();
        Assert.Equal(3, renderer.LastDraws.Count);
        Assert.Same(v.initMaterial, renderer.LastDraws[0].Material);
        Assert.Equal(new Vec4(1, 2, 3, 0), renderer.LastDraws[1].Material.GetVector("_Position"));
        Assert.Equal(new Vec4(0, 0, -1, 0), renderer.LastDraws[1].Material.GetVector("_Normal"));
        Assert.Equal(0f, renderer.LastDraws[1].Material.GetFloat("_DecalSize"));
        Assert.Equal(0.05f, renderer.LastDraws[2].Material.GetFloat("_DecalSize"));
        Assert.All(renderer.LastDraws, d => Assert.Equal(Mat4.identity, d.Transform));

        // With nothing queued anew, the count falls from three draws back to the base alone.
        game.Frames();
        Assert.Single(renderer.LastDraws);
    }
}
