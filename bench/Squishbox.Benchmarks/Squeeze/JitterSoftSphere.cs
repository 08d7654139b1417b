using Jitter2;
using World = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// What a C# developer would reach for instead of the squeeze job: a Jitter2 soft body on the same icosphere, one
/// point-mass body per welded vertex, a spring per edge, a collision triangle per face, held round by a gas pressure
/// force on every face, and pressed by a kinematic sphere (the finger) moving in and out at the front. One
/// <see cref="Step"/> is a 1/60 s world step followed by the same mesh update as the squeezer's (write-back into
/// the mesh positions and normals).
/// </summary>
internal sealed class JitterSoftSphere : IDisposable
{
    private const float Dt = 1f / 60f;
    private const float PressureConstant = 30f;

    private readonly World world;
    private readonly RigidBody[] points;
    private readonly (int A, int B, int C)[] faces;
    private readonly RigidBody finger;
    private readonly int[] meshToPoint;
    private readonly Vec3[] positions;
    private readonly Vec3[] normals;
    private readonly MeshNormals meshNormals;
    private readonly JobWorkerPool pool;
    private readonly bool multiThread;
    private int frame;

    public JitterSoftSphere(IcosphereMesh mesh, bool multiThread, JobWorkerPool pool)
    {
        this.multiThread = multiThread;
        this.pool = pool;
        world = new World { Gravity = JVector.Zero, SubstepCount = 4, AllowDeactivation = false };
        world.BroadPhaseFilter = new BroadPhaseCollisionFilter(world);
        world.DynamicTree.Filter = DynamicTreeCollisionFilter.Filter;
        var body = new SoftBody(world);

        VertexCache[] cache = mesh.Cache;
        points = new RigidBody[cache.Length];
        for (int i = 0; i < cache.Length; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.Position = J(cache[i].position);
            b.SetMassInertia(0.05f);
            b.Damping = (0.01f, 0.5f);
            body.Vertices.Add(b);
            points[i] = b;
        }

        for (int i = 0; i < cache.Length; i++)
        {
            foreach (int n in cache[i].neighboursCacheIndexes)
            {
                if (n > i)
                {
                    SpringConstraint spring = world.CreateConstraint<SpringConstraint>(points[i], points[n]);
                    spring.Initialize(points[i].Position, points[n].Position);
                    spring.SetSpringParameters(20f, 0.7f, Dt / 4f);
                    body.AddSpring(spring);
                }
            }
        }

        // Faces by welded vertex: the mesh's triangles through the seam map.
        meshToPoint = new int[mesh.Positions.Length];
        for (int i = 0; i < cache.Length; i++)
        {
            meshToPoint[cache[i].index] = i;
            foreach (int d in cache[i].duplicatedMeshIndexes)
            {
                meshToPoint[d] = i;
            }
        }

        faces = new (int, int, int)[mesh.Triangles.Length / 3];
        for (int t = 0; t < faces.Length; t++)
        {
            int a = meshToPoint[mesh.Triangles[3 * t]], b = meshToPoint[mesh.Triangles[3 * t + 1]], c = meshToPoint[mesh.Triangles[3 * t + 2]];
            faces[t] = (a, b, c);
            body.AddShape(new SoftBodyTriangle(body, points[a], points[b], points[c]));
        }

        finger = world.CreateRigidBody();
        finger.AddShape(new SphereShape(0.1f));
        finger.MotionType = MotionType.Kinematic;
        finger.Position = new JVector(0, 0, -1.2f);
        world.PreStep += _ => Pressurise();

        positions = new Vec3[mesh.Positions.Length];
        normals = new Vec3[mesh.Positions.Length];
        meshNormals = new MeshNormals(mesh.Triangles, mesh.Positions.Length);
    }

    public void Step()
    {
        // The finger moves in and out of the front of the sphere, 0.3 deep at most, once a second.
        frame++;
        float depth = 0.15f * (1f - MathF.Cos(frame * Dt * MathF.Tau));
        float target = -1.1f + depth;
        finger.Velocity = new JVector(0, 0, (target - finger.Position.Z) / Dt);
        world.Step(Dt, multiThread);

        for (int m = 0; m < positions.Length; m++)
        {
            JVector p = points[meshToPoint[m]].Position;
            positions[m] = new Vec3(p.X, p.Y, p.Z);
        }

        meshNormals.Recalculate(positions, normals, pool);
    }

    /// <summary>Radius range and the front point's depth, to see that the sphere holds its shape and dents.</summary>
    public string Describe()
    {
        float min = float.MaxValue, max = 0f, front = 0f;
        foreach (RigidBody p in points)
        {
            float r = p.Position.Length();
            min = MathF.Min(min, r);
            max = MathF.Max(max, r);
            if (MathF.Abs(p.Position.X) < 0.02f && MathF.Abs(p.Position.Y) < 0.02f && p.Position.Z < 0)
            {
                front = p.Position.Z;
            }
        }

        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"radius {min:F3}..{max:F3}, front z {front:F3}, finger z {finger.Position.Z:F3}");
    }

    public void Dispose()
    {
        meshNormals.Dispose();
        world.Dispose();
    }

    // Ideal gas: pressure inversely proportional to the enclosed volume, pushing every face outwards.
    private void Pressurise()
    {
        float volume = 0f;
        foreach ((int a, int b, int c) in faces)
        {
            volume += JVector.Dot(points[a].Position, JVector.Cross(points[b].Position, points[c].Position)) / 6f;
        }

        float pressure = PressureConstant / MathF.Max(MathF.Abs(volume), 1e-3f);
        foreach ((int a, int b, int c) in faces)
        {
            JVector pa = points[a].Position, pb = points[b].Position, pc = points[c].Position;
            JVector n = JVector.Cross(pb - pa, pc - pa) * (0.5f * pressure / 3f);
            if (JVector.Dot(n, pa) < 0)
            {
                n = -n;
            }

            points[a].AddForce(n);
            points[b].AddForce(n);
            points[c].AddForce(n);
        }
    }

    private static JVector J(Vec3 v) => new(v.x, v.y, v.z);
}
