using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Physics;
using Squishbox.Platform;

namespace Squishbox.Benchmarks;

/// <summary>
/// One fixed physics step (0.02 s) of a globe of 200 small egg bodies (capsules or spheres) inside a static mesh
/// bowl, after they have been dropped in and have come to rest: as the pile lies (asleep), and with every egg woken
/// before the step (the whole pile simulated, the cost right after a shake).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    /// <summary>The game steps on the worker threads (the solve order is fixed, so runs repeat either way).</summary>
    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    /// <summary>Capsule eggs (0.1 m radius, 0.3 m long) or sphere eggs (0.1 m radius).</summary>
    [Params(false, true)]
    public bool Spheres { get; set; }

    private const float Dt = 0.02f;
    private const int MaxSettleSteps = 1500;
    private World world = null!;
    private JitterPhysics physics = null!;
    private readonly List<Rigidbody> eggs = [];

    [GlobalSetup]
    public void Setup()
    {
        physics = new JitterPhysics { MultiThreaded = MultiThreaded };
        world = new World(new EngineServices { Physics = physics });
        World.Current = world;
        var bowl = new SceneObject("bowl");
        bowl.AddComponent<MeshCollider>().sharedMesh = Bowl(2.5f, 24, 8);
        for (int i = 0; i < 200; i++)
        {
            int layer = i / 25;
            float a = i % 25 * (MathF.PI * 2f / 25f) + layer * 0.3f;
            float r = 0.4f + i % 3 * 0.5f;
            var egg = new SceneObject("egg" + i);
            egg.transform.position = new Vec3(MathF.Cos(a) * r, 1f + layer * 0.35f, MathF.Sin(a) * r);
            egg.transform.rotation = Quat.Euler(i * 37 % 360, i * 53 % 360, 0);
            if (Spheres)
            {
                egg.AddComponent<SphereCollider>().radius = 0.1f;
            }
            else
            {
                CapsuleCollider c = egg.AddComponent<CapsuleCollider>();
                c.radius = 0.1f;
                c.height = 0.3f;
            }

            Rigidbody rb = egg.AddComponent<Rigidbody>();
            rb.mass = 0.05f;
            eggs.Add(rb);
        }

        // drop them in and let the pile form and fall asleep
        for (int i = 0; i < MaxSettleSteps && (i < 100 || physics.AwakeBodyCount > 0); i++)
        {
            physics.Step(world, Dt);
        }

        if (physics.AwakeBodyCount > 0)
        {
            throw new InvalidOperationException($"{physics.AwakeBodyCount} eggs still moving after {MaxSettleSteps} steps");
        }
    }

    /// <summary>The pile at rest: the eggs sleep.</summary>
    [Benchmark]
    public void FixedStepSettled() => physics.Step(world, Dt);

    /// <summary>Every egg woken and simulated.</summary>
    [Benchmark]
    public void FixedStepAwake()
    {
        foreach (Rigidbody egg in eggs)
        {
            egg.WakeUp();
        }

        physics.Step(world, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Shutdown();
        physics.Dispose();
    }

    /// <summary>A half sphere open at the top with its faces turned inwards.</summary>
    private static Mesh Bowl(float radius, int segments, int rings)
    {
        var v = new List<Vec3>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI / 2f * ring / rings;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                v.Add(new Vec3(MathF.Sin(polar) * MathF.Cos(a) * radius, radius - MathF.Cos(polar) * radius, MathF.Sin(polar) * MathF.Sin(a) * radius));
            }
        }

        var t = new List<int>();
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = ring * segments + s;
                int b = ring * segments + (s + 1) % segments;
                if (ring > 0)
                {
                    t.AddRange([a, b, a + segments]);
                }

                t.AddRange([b, b + segments, a + segments]);
            }
        }

        return new Mesh { vertices = [.. v], triangles = [.. t] };
    }
}
