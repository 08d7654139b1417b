using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

/// <summary>
/// Water acting on real rigid bodies through the physics engine's trigger callbacks: gravity is off, so a body's
/// velocity changes only by the water's lift and the drag it gives.
/// </summary>
public sealed class WaterTests : IDisposable
{
    private const float Mass = 2f;
    private readonly GameHost host;

    public WaterTests()
    {
        host = new GameHost(HeadlessServices.Create(), AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(new[] { "sphere" }, new[] { "box" })]
    [InlineData(new[] { "sphere", "capsule" }, new[] { "capsule", "box" })] // only one collider goes
    [InlineData(new[] { "capsule" }, new[] { "box" })]
    [InlineData(new[] { "box", "sphere" }, new[] { "box" })] // the existing box is reused
    [InlineData(new string[0], new[] { "box" })]
    public void Water_ends_with_one_box_trigger_of_its_size(string[] before, string[] after)
    {
        var o = new SceneObject("pool");
        o.SetActive(false);
        foreach (string kind in before)
        {
            _ = kind switch
            {
                "sphere" => (Collider)o.AddComponent<SphereCollider>(),
                "capsule" => o.AddComponent<CapsuleCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
        }

        o.AddComponent<Water>();
        o.SetActive(true);
        host.RunFrame(0.02f);

        string[] kinds = [.. o.GetComponents<Collider>().Select(c => c switch
        {
            SphereCollider => "sphere",
            CapsuleCollider => "capsule",
            _ => "box",
        })];
        Assert.Equal(after.Order(), kinds.Order());
        BoxCollider box = o.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vec3(1, 0.7f, 1), box.size);
    }

    [Fact]
    public void A_body_inside_is_lifted_by_a_tenth_of_the_pressure_each_step_and_slowed()
    {
        Water water = MakeWater();
        water.transform.rotation = Quat.Euler(0, 0, 90); // up now points along −x
        Rigidbody body = MakeBody();
        body.angularVelocity = new Vec3(0, 3, 0);

        host.RunFrame(0.02f); // the body is found inside
        host.RunFrame(0.02f); // and stays: the first lift
        Vec3 lift = water.transform.up * (0.3f / Mass);
        Vec3 v1 = body.velocity;
        float w1 = body.angularVelocity.y;
        host.RunFrame(0.02f);

        Assert.True(Vec3.Distance(lift, v1) < 1e-5f, v1.ToString());
        Assert.Equal(0.3f / Mass, v1.magnitude, 1e-5f);
        // The next step slows the body with the water's drag (1) and angular drag (2), then lifts it again.
        Vec3 v2 = body.velocity;
        Assert.True(Vec3.Distance(v1 * Slowed(1f) + lift, v2) < 1e-4f, v2.ToString());
        Assert.Equal(w1 * Slowed(2f), body.angularVelocity.y, 1e-3f);
        Assert.Equal(1f, body.drag);
        Assert.Equal(2f, body.angularDrag);
    }

    [Fact]
    public void A_body_leaving_gets_default_drags_whatever_it_had_before()
    {
        Water water = MakeWater();
        water.waterDrag = 4f;
        Rigidbody body = MakeBody();
        body.drag = 7f;
        body.angularDrag = 3f;
        body.angularVelocity = new Vec3(0, 3, 0);
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);
        Assert.Equal(4f, body.drag);

        body.transform.position = new Vec3(0, 5, 0); // out of the water
        host.RunFrame(0.02f); // the step finds it gone
        Vec3 v = body.velocity;
        float w = body.angularVelocity.y;
        host.RunFrame(0.02f);

        Assert.Equal(0f, body.drag);
        Assert.Equal(0.05f, body.angularDrag);
        Assert.True(v.magnitude > 0.1f, v.ToString()); // it was lifted while inside
        Assert.True(Vec3.Distance(v, body.velocity) < 1e-5f, body.velocity.ToString()); // no drag and no more lift
        Assert.Equal(w * Slowed(0.05f), body.angularVelocity.y, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_marked_bodies_count_when_only_marked_items_are_asked_for(bool marked)
    {
        Water water = MakeWater();
        water.onlyAffectInteractableItems = true;
        Rigidbody body = MakeBody();
        if (marked)
        {
            body.gameObject.AddComponent<InteractableItem>();
        }

        body.drag = 7f;
        body.velocity = new Vec3(0, 0, 0.1f);
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(0.02f);
        }

        body.transform.position = new Vec3(0, 5, 0); // out of the water
        host.RunFrame(0.02f);
        float vz = body.velocity.z;
        host.RunFrame(0.02f);

        // Four lifts while it stayed, each slowed by the water's drag in the steps after it (the last one inside too).
        float lifted = 0f;
        for (int i = 0; i < 4; i++)
        {
            lifted = lifted * Slowed(1f) + 0.3f / Mass;
        }

        Assert.Equal(marked ? lifted * Slowed(1f) : 0f, body.velocity.y, 1e-4f);
        Assert.Equal(marked ? 0f : 7f, body.drag);
        Assert.Equal(vz * (marked ? 1f : Slowed(7f)), body.velocity.z, 1e-5f); // its own drag still acts, or none
    }

    /// <summary>The factor by which one physics step of drag <paramref name="drag"/> scales a velocity.</summary>
    private static float Slowed(float drag) => 1f / (1f + drag * Time.fixedDeltaTime);

    private static Water MakeWater() => new SceneObject("pool").AddComponent<Water>();

    private static Rigidbody MakeBody()
    {
        var o = new SceneObject("ball");
        o.AddComponent<SphereCollider>();
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.useGravity = false;
        return body;
    }
}
