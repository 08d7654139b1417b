using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Props;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

public sealed class WaterTests : IDisposable
{
    private readonly RecordingPhysicsFixture physics = new();
    private readonly GameHost host;

    public WaterTests()
    {
        EngineServices s = HeadlessServices.Create();
        s.Physics = physics;
        host = new GameHost(s, AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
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
    public void A_body_inside_is_lifted_by_a_tenth_of_the_pressure_and_slowed()
    {
        Water water = MakeWater();
        water.transform.rotation = Quat.Euler(0, 0, 90); // up now points along −x
        Rigidbody body = MakeBody();

        host.World.SendTriggerStay(water.gameObject, body.GetComponent<Collider>()!);

        (Rigidbody b, Vec3 f, ForceMode mode) = Assert.Single(physics.Forces);
        Assert.Same(body, b);
        Assert.Equal(ForceMode.Impulse, mode);
        Assert.Equal(water.transform.up * 0.3f, f);
        Assert.Equal(0.3f, f.magnitude, 1e-5f);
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
        Collider c = body.GetComponent<Collider>()!;

        host.World.SendTriggerStay(water.gameObject, c);
        Assert.Equal(4f, body.drag);
        host.World.SendTriggerExit(water.gameObject, c);

        Assert.Equal(0f, body.drag);
        Assert.Equal(0.05f, body.angularDrag);
    }

    [Fact]
    public void Unmarked_bodies_are_ignored_when_only_marked_items_count()
    {
        Water water = MakeWater();
        water.onlyAffectInteractableItems = true;
        Rigidbody body = MakeBody();
        body.drag = 7f;

        host.World.SendTriggerStay(water.gameObject, body.GetComponent<Collider>()!);
        host.World.SendTriggerExit(water.gameObject, body.GetComponent<Collider>()!);

        Assert.Empty(physics.Forces);
        Assert.Equal(7f, body.drag);
    }

    private static Water MakeWater() => new SceneObject("pool").AddComponent<Water>();

    private static Rigidbody MakeBody()
    {
        var o = new SceneObject("ball");
        o.AddComponent<SphereCollider>();
        return o.AddComponent<Rigidbody>();
    }
}
