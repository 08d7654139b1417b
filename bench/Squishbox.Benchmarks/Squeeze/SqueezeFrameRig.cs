using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>
/// One squeezed toy as the frame step sees it: the arrays, the job with the default settings at 60 frames per
/// second, the pass runner, the mesh position and normal arrays, and up to four fingers pressing the front of a unit
/// sphere (the camera looks along +z) and dragging along small circles.
/// </summary>
internal sealed class SqueezeFrameRig : IDisposable
{
    private const float Dt = 1f / 60f;

    private static readonly Vec3[] FingerCentres =
    [
        new(0, 0, -1), new(0.45f, 0.3f, -0.84f), new(-0.4f, 0.35f, -0.85f), new(0.05f, -0.5f, -0.86f),
    ];

    private readonly VertexArrays arrays;
    private readonly SqueezePassRunner runner;
    private readonly MeshNormals meshNormals;
    private readonly JobWorkerPool pool;
    private readonly Vec3[] positions;
    private readonly Vec3[] normals;
    private readonly int touches;
    private SqueezerJob job;
    private int frame;

    public unsafe SqueezeFrameRig(IcosphereMesh mesh, int touches, JobWorkerPool pool, SqueezeSchedule schedule = SqueezeSchedule.Ring)
    {
        this.pool = pool;
        this.touches = touches;
        arrays = VertexArrays.CalculateVerteciesAndConnection(mesh.Cache, mesh.Positions.Length, "icosphere");
        runner = new SqueezePassRunner(pool, arrays.VertexCount, _ => ErrorLines++, schedule);
        meshNormals = new MeshNormals(mesh.Triangles, mesh.Positions.Length);
        positions = new Vec3[mesh.Positions.Length];
        normals = new Vec3[mesh.Positions.Length];
        job = new SqueezerJob
        {
            vertexData = arrays.Vertices,
            radiusSqr = 0.2f * 0.2f,
            moveRadiusSqr = 0.3f * 0.3f,
            maxMoveDistance = 0.4f,
            maxMoveDistanceSqr = 0.4f * 0.4f,
            pressureSpeed = 5f * Dt,
            maxPressureDeep = 0.4f,
            pressureDeepAttenuation = 0.5f,
            returnSpeed = 1f * Dt,
            toVertexSpeed = 4f * Dt,
            toVertexCurrentInitWeight = 1f,
            vertexStretchDamping = 0.1f,
            moveSpeedMult = 0.5f,
            updatePtr = runner.UpdatePtr,
        };
        PressureSpace.Apply(ref job, Vec3.forward);
        for (int id = 0; id < touches; id++)
        {
            Vec3 p = FingerCentres[id];
            Vec3 pp = job.toPressureSpace.MultiplyPoint3x4(p);
            SetSlot(id, new Touch
            {
                isActive = true,
                localInitPosition = p,
                localCurrentPosition = p,
                wasLocalCurrentPosition = p,
                pressureCurrentPosition = pp,
                wasPressureCurrentPosition = pp,
                pressureMult = 1,
            });
        }
    }

    /// <summary>Frames that reached the pass cap.</summary>
    public int ErrorLines { get; private set; }

    /// <summary>Passes of the last frame.</summary>
    public int LastPasses { get; private set; }

    /// <summary>The fingers move a little, then one frame step: the passes, the write-back and the normals.</summary>
    public void Step()
    {
        frame++;
        for (int id = 0; id < touches; id++)
        {
            Move(id, frame);
        }

        LastPasses = runner.UpdateVertecies(ref job);
        arrays.WriteBack(positions, pool);
        meshNormals.Recalculate(positions, normals, pool);
    }

    public void Dispose()
    {
        runner.Dispose();
        arrays.Dispose();
        meshNormals.Dispose();
    }

    // A drag along a circle of radius 0.05 about the finger's start, one turn every two seconds.
    private void Move(int id, int f)
    {
        Touch t = GetSlot(id);
        float a = f * Dt * MathF.PI + id;
        Vec3 p = FingerCentres[id] + new Vec3(MathF.Cos(a), MathF.Sin(a), 0) * 0.05f;
        Vec3 pp = job.toPressureSpace.MultiplyPoint3x4(p);
        t.wasLocalCurrentPosition = t.localCurrentPosition;
        t.localCurrentPosition = p;
        t.wasPressureCurrentPosition = t.pressureCurrentPosition;
        t.pressureCurrentPosition = pp;
        t.pressureDelta = pp - t.wasPressureCurrentPosition;
        t.localCurrentToInitDistance = p - t.localInitPosition;
        t.currentInitDistanceMagnitude = t.localCurrentToInitDistance.magnitude;
        t.pressureMult = MathF.Max(1 - t.currentInitDistanceMagnitude / job.maxMoveDistance, 0);
        SetSlot(id, t);
    }

    private Touch GetSlot(int id) => id switch { 0 => job.touch0, 1 => job.touch1, 2 => job.touch2, _ => job.touch3 };

    private void SetSlot(int id, Touch t)
    {
        switch (id)
        {
            case 0: job.touch0 = t; break;
            case 1: job.touch1 = t; break;
            case 2: job.touch2 = t; break;
            default: job.touch3 = t; break;
        }
    }
}
