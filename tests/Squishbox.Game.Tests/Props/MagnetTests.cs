using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

/// <summary>
/// The magnet acting on real rigid bodies: gravity is off and drag zero, so a body's velocity changes only by the
/// magnet's force, Δv = F / m · dt per physics step.
/// </summary>
public sealed class MagnetTests : IDisposable
{
    private const float Mass = 2f;
    private readonly GameHost host;

    public MagnetTests()
    {
        host = new GameHost(HeadlessServices.Create(), AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
    }

    public void Dispose() => host.Dispose();

    private static float Dt => Time.fixedDeltaTime;

    [Theory]
    [InlineData(2f, false, 0f)] // exactly at the inner radius: nothing
    [InlineData(2.001f, false, 15f)] // just outside: the full force
    [InlineData(4.9f, false, 15f)]
    [InlineData(2.001f, true, 15f * 1.4f)] // realism: 1.4 × just outside the inner radius
    [InlineData(5f, true, 15f * 0.8f)] // and 0.8 × at the outer radius
    public void One_step_changes_velocity_by_the_force_for_the_distance(float distance, bool realism, float expectedForce)
    {
        MakeMagnet(realism: realism);
        Rigidbody body = MakeBody(new Vec3(distance, 0, 0));

        Vec3 dv = OnePhysicsStep(body);

        Assert.Equal(expectedForce, dv.magnitude * Mass / Dt, 0.01f);
        Assert.True(dv.x <= 0f, dv.ToString()); // towards the magnet at the origin
        Assert.Equal(0f, dv.y, 1e-6f);
        Assert.Equal(0f, dv.z, 1e-6f);
    }

    [Fact]
    public void A_body_outside_the_inner_radius_speeds_towards_the_magnet_while_one_inside_stays_put()
    {
        MakeMagnet();
        Rigidbody outside = MakeBody(new Vec3(4, 0, 0));
        Rigidbody inside = MakeBody(new Vec3(0, -1.5f, 0));
        host.RunFrame(0.02f); // the magnet starts

        int steps = 0;
        for (double t = 0; t < 0.5 - 1e-6; t += 0.02)
        {
            host.RunFrame(0.02f);
            steps++;
        }

        // Still outside the inner radius after half a second, so every step gave the full pull.
        Assert.InRange(outside.transform.position.x, 2f, 3.9f);
        Assert.Equal(-15f / Mass * Dt * steps, outside.velocity.x, 1e-3f);
        Assert.Equal(0f, outside.velocity.y, 1e-5f);
        Assert.Equal(Vec3.zero, inside.velocity);
        Assert.Equal(new Vec3(0, -1.5f, 0), inside.transform.position);
    }

    [Fact]
    public void Repelling_magnet_pushes_along_the_line_from_magnet_to_body()
    {
        Magnet magnet = MakeMagnet(attract: false);
        magnet.transform.position = new Vec3(1, 1, 0);
        Rigidbody body = MakeBody(new Vec3(4, 5, 0)); // 3-4-5 away

        Vec3 dv = OnePhysicsStep(body);

        Vec3 expected = new Vec3(0.6f, 0.8f, 0) * (15f / Mass * Dt);
        Assert.True(Vec3.Distance(expected, dv) < 1e-5f, dv.ToString());
    }

    [Theory]
    [InlineData(true, false, false, false)] // switched off
    [InlineData(false, true, false, false)] // only marked items, body unmarked
    [InlineData(false, true, true, true)]
    [InlineData(false, false, false, true)]
    public void Switch_and_marker_decide_which_bodies_are_pulled(bool switchedOff, bool onlyMarked, bool marked, bool pulled)
    {
        Magnet magnet = MakeMagnet();
        magnet.enabled = !switchedOff;
        magnet.onlyAffectInteractableItems = onlyMarked;
        Rigidbody body = MakeBody(new Vec3(0, 3, 0));
        if (marked)
        {
            body.gameObject.AddComponent<InteractableItem>();
        }

        Vec3 dv = OnePhysicsStep(body);

        Assert.Equal(pulled ? -15f / Mass * Dt : 0f, dv.y, 1e-5f);
    }

    [Fact]
    public void Colliders_without_a_body_are_left_alone_and_each_collider_of_a_body_counts()
    {
        MakeMagnet();
        SceneObject wall = new("wall");
        wall.transform.position = new Vec3(3, 0, 0);
        wall.AddComponent<BoxCollider>();
        Rigidbody body = MakeBody(new Vec3(0, 0, 3));
        body.gameObject.AddComponent<BoxCollider>();

        Vec3 dv = OnePhysicsStep(body);

        Assert.Equal(-2f * 15f / Mass * Dt, dv.z, 1e-5f); // pulled once through each of its two colliders
        Assert.Equal(new Vec3(3, 0, 0), wall.transform.position);
    }

    /// <summary>
    /// Components start in their first frame's update, after that frame's physics step: run that frame, then
    /// return the velocity change of the next step.
    /// </summary>
    private Vec3 OnePhysicsStep(Rigidbody body)
    {
        host.RunFrame(0.02f);
        Vec3 before = body.velocity;
        host.RunFrame(0.02f);
        return body.velocity - before;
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
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.useGravity = false;
        return body;
    }
}
