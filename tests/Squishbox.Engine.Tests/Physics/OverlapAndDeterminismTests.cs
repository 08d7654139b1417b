/*
 * Checks two promises of the physics: an overlap query returns just the colliders whose real
 * shapes overlap, and a simulation repeats exactly. Run builds the same pile of bodies in a new
 * world each time and returns their final poses as text, which the tests compare between runs,
 * after another world has been stepped, and with worker threads.
 */
using Squishbox.Engine.Physics;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Physics;

public class OverlapAndDeterminismTests
{
    [Fact]
    public void SphereQueryFindsWhatOverlapsAndNothingElse()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Sphere("inside", Vec3.zero, 0.5f);
        // The near face is at 1.2 − 0.5 = 0.7, just inside the query radius of 0.75; the trigger
        // below reaches equally close.
        PhysicsScene.Box("touching box", new Vec3(1.2f, 0, 0), Vec3.one);
        PhysicsScene.Sphere("touching trigger", new Vec3(0, 1.2f, 0), 0.5f, trigger: true);
        // The centre is 1.273 away and the radii add up to 1.25, so the spheres miss each other
        // although their bounding boxes overlap.
        PhysicsScene.Sphere("corner, bounds only", new Vec3(0.9f, 0.9f, 0), 0.5f);
        PhysicsScene.Box("far", new Vec3(5, 0, 0), Vec3.one);
        PhysicsScene.Sphere("disabled", new Vec3(0, 0, 0.5f), 0.5f).GetComponent<SphereCollider>()!.enabled = false;

        // No frame has run, so the query must already know the new colliders. The Platform prefix
        // is needed because plain Physics would mean this namespace.
        string[] names = [.. Platform.Physics.OverlapSphere(Vec3.zero, 0.75f).Select(c => c.gameObject.name)];

        Assert.Equal(["inside", "touching box", "touching trigger"], names);
        Assert.Empty(Platform.Physics.OverlapSphere(new Vec3(0, -3, 0), 0.5f));
    }

    [Fact]
    public void TwoRunsWithTheSameInputsGiveTheSamePositions()
    {
        Assert.Equal(Run(multiThreaded: false), Run(multiThreaded: false));
    }

    /// <summary>
    /// Another physics world stepped in between (other bodies, so the engine hands out other ids and reuses its
    /// buffers) must not change the next run, and the threaded step must give exactly the single-threaded positions.
    /// </summary>
    [Fact]
    public void ARunRepeatsAfterAnotherWorldAndOnWorkerThreads()
    {
        List<string> first = Run(multiThreaded: false);
        // The block disposes the other world before the next run begins.
        using (var other = new PhysicsScene())
        {
            for (int i = 0; i < 37; i++)
            {
                PhysicsScene.Body(PhysicsScene.Box("other" + i, new Vec3(i % 5, i / 5 * 1.1f, 0), Vec3.one * 0.5f));
            }

            other.Run(30);
        }

        Assert.Equal(first, Run(multiThreaded: false));
        Assert.Equal(first, Run(multiThreaded: true));
    }

    /// <summary>A pile of bodies tipped into a bowl, pushed about, over frames of uneven length.</summary>
    private static List<string> Run(bool multiThreaded)
    {
        using var scene = new PhysicsScene();
        // The check also returns the engine in its own type, and the switch is set before there
        // are any bodies.
        Assert.IsType<JitterPhysics>(scene.Host.World.Services.Physics).MultiThreaded = multiThreaded;
        SceneObject bowl = PhysicsScene.Object("bowl", Vec3.zero);
        bowl.AddComponent<MeshCollider>().sharedMesh = BowlMesh.Create(3f, 16, 6);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            // Whole-number division stacks the bodies four to a layer: i = 7 gives (0.9, 2.5, 0).
            // The pile stays well within the bowl's radius of 3.
            var p = new Vec3((i % 4 - 1.5f) * 0.6f, 2f + i / 4 * 0.5f, (i % 3 - 1f) * 0.5f);
            SceneObject o = (i % 3) switch
            {
                0 => PhysicsScene.Sphere("s" + i, p, 0.2f),
                1 => PhysicsScene.Box("b" + i, p, new Vec3(0.3f, 0.3f, 0.3f)),
                _ => PhysicsScene.Object("c" + i, p),
            };
            if (i % 3 == 2)
            {
                // The tilt depends on the index alone, so it repeats in each run: i = 5 gives 185°
                // and 265°.
                o.transform.rotation = Quat.Euler(i * 37 % 360, i * 53 % 360, 0);
                CapsuleCollider c = o.AddComponent<CapsuleCollider>();
                c.radius = 0.1f;
                c.height = 0.3f;
            }

            bodies.Add(PhysicsScene.Body(o));
        }

        // The lengths lie on both sides of the 0.02 s step, so frames and physics steps do not
        // line up.
        float[] frames = [1f / 60f, 0.02f, 0.033f, 0.005f, 0.05f];
        for (int f = 0; f < 150; f++)
        {
            if (f == 60)
            {
                bodies[3].AddExplosionForce(4f, Vec3.zero, 3f, 0.5f, ForceMode.Impulse);
            }

            scene.Host.RunFrame(frames[f % frames.Length]);
        }

        // The rim is at y = 3; a body that fell through the bowl would be below 0.
        Assert.All(bodies, b => Assert.InRange(b.transform.position.y, 0f, 3.5f)); // all caught by the bowl
        return [.. bodies.Select(b => b.transform.position.ToString() + b.transform.rotation)];
    }
}
