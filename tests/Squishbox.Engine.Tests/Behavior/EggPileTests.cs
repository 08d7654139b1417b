using Squishbox.Engine.Physics;
using Squishbox.Engine.Tests.Physics;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>A globe's worth of small eggs poured into a mesh bowl, stepped through the game loop.</summary>
public class EggPileTests
{
    private const float BowlRadius = 2.5f;
    private const float EggRadius = 0.1f;

    /// <summary>
    /// Eggs fall 3 m onto the bowl's floor, where its thin triangles meet in one point, and the pile presses down on
    /// the first ones; none may end up under or outside the shell, and the pile must come to rest.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoHundredEggsPouredIntoTheBowlComeToRestInsideIt(bool capsules)
    {
        using var scene = new PhysicsScene();
        JitterPhysics physics = Assert.IsType<JitterPhysics>(scene.Host.World.Services.Physics);
        PhysicsScene.Object("bowl", Vec3.zero).AddComponent<MeshCollider>().sharedMesh = BowlMesh.Create(BowlRadius, 24, 8);
        var eggs = new List<Rigidbody>();
        for (int wave = 0; wave < 8; wave++)
        {
            for (int i = 0; i < 25; i++)
            {
                // a layer of eggs 0.4 m apart, each tipped its own way, dropped from above the rim every few frames;
                // every other layer lands straight on the bowl's lowest point
                var p = new Vec3((i % 5 - 2) * 0.4f + wave % 2 * 0.1f, 3f, (i / 5 - 2) * 0.4f);
                SceneObject egg = PhysicsScene.Object("egg" + eggs.Count, p);
                egg.transform.rotation = Quat.Euler(eggs.Count * 37 % 360, eggs.Count * 53 % 360, 0);
                if (capsules)
                {
                    CapsuleCollider c = egg.AddComponent<CapsuleCollider>();
                    c.radius = EggRadius;
                    c.height = 0.3f;
                }
                else
                {
                    egg.AddComponent<SphereCollider>().radius = EggRadius;
                }

                Rigidbody rb = egg.AddComponent<Rigidbody>();
                rb.mass = 0.05f;
                eggs.Add(rb);
            }

            scene.Run(12);
        }

        for (int f = 0; f < 1000 && physics.AwakeBodyCount > 0; f++)
        {
            scene.Run(1);
        }

        Assert.Equal(0, physics.AwakeBodyCount); // every egg at rest
        var centre = new Vec3(0, BowlRadius, 0);
        Assert.All(eggs, egg =>
        {
            Vec3 p = egg.transform.position;
            Assert.InRange(p.y, EggRadius * 0.5f, BowlRadius); // on the bowl's floor or the pile, never through it
            Assert.InRange((p - centre).magnitude, 0f, BowlRadius - EggRadius * 0.5f); // within the shell
            Assert.True(egg.velocity.magnitude < 0.05f, $"{egg.gameObject.name} still moving at {egg.velocity}");
        });
    }
}
