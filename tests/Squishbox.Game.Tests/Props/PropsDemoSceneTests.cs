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
        Assert.True(toy.pressureTexture.GetPixel(16, 16).r > toy.pressureTexture.GetPixel(0, 16).r); // deepest at the centre
        Assert.Same(toy, host.World.FindObjectOfType<SqueezePresser>(false)!.target);
        Assert.Equal(2, host.World.FindObjectsOfType<InteractableItem>().Count);

        SceneObject water = SceneObject.Find("Water")!;
        BoxCollider box = Assert.Single(water.GetComponents<BoxCollider>());
        Assert.True(box.isTrigger);
        Assert.Equal(0.3f, water.GetComponent<Water>()!.pressure, 1e-6f);

        GuiLabel label = Assert.Single(host.World.GuiQueue);
        Assert.EndsWith(" fps)", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Procedural_sphere_has_outward_normals_that_survive_recomputing()
    {
        Mesh m = ProceduralSphere.Build(0.5f, 12, 8);
        Mesh recomputed = m.Clone();
        recomputed.RecalculateNormals();

        for (int i = 0; i < m.vertexCount; i++)
        {
            Assert.Equal(0.5f, m.vertices[i].magnitude, 1e-5f);
            Assert.True(Vec3.Dot(m.normals[i], m.vertices[i]) > 0);
            if (MathF.Abs(m.vertices[i].y) < 0.49f)
            {
                Assert.True(Vec3.Dot(recomputed.normals[i], m.vertices[i]) > 0, $"vertex {i}");
            }
        }
    }
}
