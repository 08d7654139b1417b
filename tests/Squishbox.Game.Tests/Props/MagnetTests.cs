using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

public sealed class MagnetTests : IDisposable
{
    private readonly RecordingPhysicsFixture physics = new();
    private readonly GameHost host;

    public MagnetTests()
    {
        EngineServices s = HeadlessServices.Create();
        s.Physics = physics;
        host = new GameHost(s, AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2f, false, 0f)] // exactly at the inner radius: nothing
    [InlineData(2.001f, false, 15f)] // just outside: the full force
    [InlineData(4.9f, false, 15f)]
    [InlineData(2.001f, true, 15f * 1.4f)] // realism: 1.4 × just outside the inner radius
    [InlineData(5f, true, 15f * 0.8f)] // and 0.8 × at the outer radius
    public void Force_depends_on_distance(float distance, bool realism, float expected)
    {
        MakeMagnet(realism: realism);
        Rigidbody body = MakeBody(new Vec3(distance, 0, 0));

        OnePhysicsStep();

        float got = physics.Forces.Where(f => f.Body == body).Sum(f => f.Force.magnitude);
        Assert.Equal(expected, got, 0.01f);
        Assert.All(physics.Forces, f => Assert.Equal(ForceMode.Force, f.Mode));
        Assert.All(physics.Forces, f => Assert.True(f.Force.x < 0)); // towards the magnet at the origin
    }

    [Fact]
    public void Repelling_magnet_pushes_along_the_line_from_magnet_to_body()
    {
        Magnet magnet = MakeMagnet(attract: false);
        magnet.transform.position = new Vec3(1, 1, 0);
        Rigidbody body = MakeBody(new Vec3(4, 5, 0)); // 3-4-5 away

        OnePhysicsStep();

        (Rigidbody b, Vec3 f, _) = Assert.Single(physics.Forces);
        Assert.Same(body, b);
        Assert.Equal(new Vec3(0.6f, 0.8f, 0) * 15f, f);
    }

    [Theory]
    [InlineData(true, false, false, 0)] // switched off
    [InlineData(false, true, false, 0)] // only marked items, body unmarked
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, false, 1)]
    public void Switch_and_marker_decide_which_bodies_are_pulled(bool switchedOff, bool onlyMarked, bool marked, int expectedForces)
    {
        Magnet magnet = MakeMagnet();
        magnet.enabled = !switchedOff;
        magnet.onlyAffectInteractableItems = onlyMarked;
        Rigidbody body = MakeBody(new Vec3(0, 3, 0));
        if (marked)
        {
            body.gameObject.AddComponent<InteractableItem>();
        }

        OnePhysicsStep();

        Assert.Equal(expectedForces, physics.Forces.Count);
    }

    [Fact]
    public void Colliders_without_a_body_are_left_alone_and_each_collider_of_a_body_counts()
    {
        MakeMagnet();
        new SceneObject("wall").AddComponent<BoxCollider>().transform.position = new Vec3(3, 0, 0);
        Rigidbody body = MakeBody(new Vec3(0, 0, 3));
        body.gameObject.AddComponent<BoxCollider>();

        OnePhysicsStep();

        Assert.Equal(2, physics.Forces.Count(f => f.Body == body));
        Assert.Equal(2, physics.Forces.Count);
    }

    /// <summary>Components start in their first frame's update, after that frame's physics step: run that frame, then one step.</summary>
    private void OnePhysicsStep()
    {
        host.RunFrame(0.02f);
        physics.Forces.Clear();
        host.RunFrame(0.02f);
    }

    private static Magnet MakeMagnet(bool attract = true, bool realism = false)
    {
        Magnet m = new SceneObject("magnet").AddComponent<Magnet>();
        m.attract = attract;
        m.realismMode = realism;
        return m;
    }

    private static Rigidbody MakeBody(Vec3 position)
    {
        var o = new SceneObject("ball");
        o.transform.position = position;
        o.AddComponent<SphereCollider>();
        return o.AddComponent<Rigidbody>();
    }
}
