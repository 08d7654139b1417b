/*
 * Follows objects through a scene change: a first scene is loaded from a file,
 * SceneManager.LoadScene asks for the next, and frames are run until it is in place. The checks
 * then look at the surviving paths, the journals and the static KeptSingleton.instance, which
 * outlives a scene.
 */
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

public class SingletonTests
{
    [Fact]
    public void AnObjectKeptAcrossLoadsSurvivesAndTheOthersGo()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        SceneObject a = host.World.FindByPath("/A")!;
        KeptSingleton first = KeptSingleton.instance!;
        a.GetComponent<LifecycleProbe>()!.OnUpdateDo = p =>
        {
            if (p.gameObject.World.FrameCount == 1)
            {
                SceneManager.LoadScene(1);
                // the rest of the handler still runs in the old scene
                Assert.NotNull(SceneObject.Find("A"));
                Assert.Equal(0, SceneManager.activeSceneIndex);
            }
        };

        host.RunFrame(0.02f);
        host.RunFrame(0.02f);

        Assert.Equal(1, host.World.ActiveSceneIndex);
        // The variable still holds a reference; the comparison is true because a destroyed scene
        // object counts as equal to null.
        Assert.True(a == null);
        Assert.Equal(["Create", "Enable", "Start@1", "Update@1", "Disable", "Destroy"], Journal.Of("a"));
        Assert.Same(first, KeptSingleton.instance);
        Assert.Equal("keeper0", KeptSingleton.instance!.label);
        Assert.Single(host.World.FindObjectsOfType<KeptSingleton>());
        string[] paths = [.. host.World.Objects.Where(o => !o.IsDestroyed).Select(o => o.transform.Path)];
        // The order counts too: the kept object comes before those of the new scene.
        Assert.Equal(["/Keeper", "/Main Camera", "/B"], paths);
        Assert.Equal(["Create", "Enable", "Start@2", "Update@2"], Journal.Of("b"));
    }

    [Fact]
    public void APointerToADestroyedInstanceIsEmptySoTheNextInstanceTakesIt()
    {
        using var host = Fixtures.Host();
        host.LoadFirstSceneFile(Fixtures.File("scenes/0-first.json"));
        KeptSingleton first = KeptSingleton.instance!;
        SceneObject.Destroy(first.gameObject);
        // The frame completes the destruction before scene 1 brings its own keeper, which can then
        // take the empty pointer.
        host.RunFrame(0.02f);
        Assert.True(KeptSingleton.instance == null);

        SceneManager.LoadScene(1);
        host.RunFrame(0.02f);

        Assert.Equal("keeper1", KeptSingleton.instance!.label);
    }
}
