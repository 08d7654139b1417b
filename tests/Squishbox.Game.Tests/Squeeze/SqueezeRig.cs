using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>
/// The simulation of one squeezer without its component: the arrays, a pass runner, a pool and a job with the
/// default settings, pressing along +z (identity pressure space unless told otherwise).
/// </summary>
internal sealed unsafe class SqueezeRig : IDisposable
{
    private readonly bool ownsPool;
    public SqueezerJob Job;

    /// <param name="threads">How many threads the parts of a frame use; every thread of the pool unless given.</param>
    public SqueezeRig(VertexCache[] cache, int meshVertexCount = -1, int workers = 0, SqueezeSchedule schedule = SqueezeSchedule.Ring, float dt = 0.02f, JobWorkerPool? pool = null, StepThreads? threads = null)
    {
        Arrays = VertexArrays.CalculateVerteciesAndConnection(cache, meshVertexCount < 0 ? cache.Length : meshVertexCount, "test cache");
        ownsPool = pool == null;
        Pool = pool ?? new JobWorkerPool(workers);
        Runner = new SqueezePassRunner(Pool, Arrays.VertexCount, Errors.Add, schedule);
        Runner.Threads = threads ?? StepThreads.Fixed(Pool.ParticipantCount, Pool.ParticipantCount);
        Job = DefaultJob(Arrays.Vertices, Runner.UpdatePtr, dt);
        PressureSpace.Apply(ref Job, Vec3.forward);
    }

    public VertexArrays Arrays { get; }
    public JobWorkerPool Pool { get; }
    public SqueezePassRunner Runner { get; }
    public List<string> Errors { get; } = [];
    public Span<VertexData> Vertices => Arrays.VertexSpan;

    /// <summary>The job's derived settings from the squeezer's defaults at frame time dt.</summary>
    public static SqueezerJob DefaultJob(VertexData* vertices, byte* flag, float dt) => new()
    {
        vertexData = vertices,
        radiusSqr = 0.2f * 0.2f,
        moveRadiusSqr = 0.2f * 1.5f * (0.2f * 1.5f),
        maxMoveDistance = 0.4f,
        maxMoveDistanceSqr = 0.4f * 0.4f,
        pressureSpeed = 5f * dt,
        maxPressureDeep = 0.4f,
        pressureDeepAttenuation = 0.5f,
        returnSpeed = 1f * dt,
        toVertexSpeed = 4f * dt,
        toVertexCurrentInitWeight = 1f,
        vertexStretchDamping = 0.1f,
        moveSpeedMult = 0.5f,
        updatePtr = flag,
    };

    public ref Touch Slot(int id)
    {
        switch (id)
        {
            case 0: return ref Job.touch0;
            case 1: return ref Job.touch1;
            case 2: return ref Job.touch2;
            case 3: return ref Job.touch3;
            default: throw new ArgumentOutOfRangeException(nameof(id));
        }
    }

    /// <summary>A touch beginning at an object-local point, as the squeezer fills its slot.</summary>
    public void Start(int id, Vec3 local)
    {
        Vec3 p = Job.toPressureSpace.MultiplyPoint3x4(local);
        Slot(id) = new Touch
        {
            isActive = true,
            localInitPosition = local,
            localCurrentPosition = local,
            wasLocalCurrentPosition = local,
            pressureCurrentPosition = p,
            wasPressureCurrentPosition = p,
            pressureMult = 1,
        };
    }

    /// <summary>A move of an active touch to an object-local point, as the squeezer updates its slot (no rotation).</summary>
    public void Move(int id, Vec3 local)
    {
        Slot(id).MoveTo(local, Job.toPressureSpace, Job.maxMoveDistance);
    }

    public void Stop(int id) => Slot(id).isActive = false;

    /// <summary>One frame's passes, as the squeezer runs them (a step of its thread plan); returns how many ran.</summary>
    public int Frame()
    {
        Runner.Threads.BeginStep(Pool);
        int passes = Runner.UpdateVertecies(ref Job);
        Pool.Rest();
        Runner.Threads.EndStep(Pool);
        return passes;
    }

    public Vec3[] Currents() => Arrays.VertexSpan.ToArray().Select(v => v.current).ToArray();

    public void Dispose()
    {
        Runner.Dispose();
        Arrays.Dispose();
        if (ownsPool)
        {
            Pool.Dispose();
        }
    }
}
