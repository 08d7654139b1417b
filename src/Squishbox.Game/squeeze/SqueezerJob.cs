using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The per-vertex kernel of the squeeze simulation, run once per index in every pass of a frame (see
/// <see cref="SqueezePassRunner"/>). Pass 0 drags and presses the vertices under the active touch slots and clamps
/// every displacement; pass k ≥ 1 pulls the ring-k vertices towards their already moved inner neighbours, relaxes
/// them and reaches the next ring. A plain value: each pass runs on a copy, and the shared vertex array and the
/// one-byte repeat flag are reached through addresses. Positions object-local; speeds already scaled by the frame
/// time of the squeezer's creation.
/// </summary>
/// <remarks>
/// Threads: any worker. Pass 0 touches only its own record. In pass k a level-k invocation writes its own
/// <c>current</c>, reads <c>current</c> of neighbours at levels 1 to k − 1 (which nobody writes in pass k) and
/// writes level k + 1 into neighbours at level 0 (whose own invocations write nothing in pass k); every
/// <c>loopIndex</c> access is one untorn 32-bit access and the flag is only ever set to 1.
/// </remarks>
public unsafe struct SqueezerJob : IRangeJob
{
    /// <summary>The vertex array (shared).</summary>
    public VertexData* vertexData;

    /// <summary>Pressing radius, squared (world units²).</summary>
    public float radiusSqr;

    /// <summary>Drag radius, squared.</summary>
    public float moveRadiusSqr;

    /// <summary>Largest displacement of a vertex from rest.</summary>
    public float maxMoveDistance;

    /// <summary><see cref="maxMoveDistance"/> squared.</summary>
    public float maxMoveDistanceSqr;

    /// <summary>Share of the way to the pressed depth covered per frame (setting × dt).</summary>
    public float pressureSpeed;

    /// <summary>Pressed depth under the finger centre.</summary>
    public float maxPressureDeep;

    /// <summary>How much shallower the pressed depth is at the pressing radius.</summary>
    public float pressureDeepAttenuation;

    /// <summary>Share of the way back to rest per frame (setting × dt).</summary>
    public float returnSpeed;

    /// <summary>Share of the way towards the inner ring per frame (setting × dt).</summary>
    public float toVertexSpeed;

    /// <summary>Weight of the rest-offset term against the stretch term (1: offset only).</summary>
    public float toVertexCurrentInitWeight;

    /// <summary>Damping of the pull towards the inner ring.</summary>
    public float vertexStretchDamping;

    /// <summary>Share of the finger's step that drags the vertices under it.</summary>
    public float moveSpeedMult;

    /// <summary>Number of the pass being run.</summary>
    public int loopIndex;

    /// <summary>Touch slot of finger 0.</summary>
    public Touch touch0;

    /// <summary>Touch slot of finger 1.</summary>
    public Touch touch1;

    /// <summary>Touch slot of finger 2.</summary>
    public Touch touch2;

    /// <summary>Touch slot of finger 3.</summary>
    public Touch touch3;

    /// <summary>Rotation from object space into pressure space; zero translation.</summary>
    public Mat4 toPressureSpace;

    /// <summary>Transpose of <see cref="toPressureSpace"/>: the rotation back.</summary>
    public Mat4 toObjectSpace;

    /// <summary>Unit pressing direction in object space.</summary>
    public Vec3 pressureDirection;

    /// <summary>The one-byte repeat flag: 1 asks for another pass.</summary>
    public byte* updatePtr;

    /// <summary>True when at least one of the four slots is active.</summary>
    public readonly bool AnyTouchActive => touch0.isActive || touch1.isActive || touch2.isActive || touch3.isActive;

    /// <summary>The per-vertex entry point of a pass.</summary>
    public readonly void Execute(int index) => _ = Execute(index, new PassFrame(in this), ref Unsafe.NullRef<RingFrontier>());

    /// <inheritdoc/>
    public readonly void ExecuteRange(int start, int end)
    {
        var frame = new PassFrame(in this);
        for (int i = start; i < end; i++)
        {
            _ = Execute(i, in frame, ref Unsafe.NullRef<RingFrontier>());
        }
    }

    /// <summary>Pass 0 for one vertex: drag and press under every active slot.</summary>
    public readonly void UpdatePressure(ref VertexData vertex)
    {
        var frame = new PassFrame(in this);
        Lanes.Store(ref vertex.current, PressAll(Lanes.Load(in vertex.current), in frame, out vertex.loopIndex));
    }

    /// <summary>
    /// One slot's drag and press of one vertex. The slot is read only (passed by reference for speed; nothing
    /// writes the slots during a pass, so this is the same as a copy).
    /// </summary>
    public readonly void UpdateTouchPressure(in Touch touch, ref VertexData vertex, ref float sumDeep, ref int targetCount)
    {
        var frame = new PassFrame(in this);
        Vector128<float> current = Lanes.Load(in vertex.current);
        Press(in touch, ref current, Lanes.Transform(in frame.ToPressureSpace, current), in frame, ref sumDeep, ref targetCount, ref vertex.loopIndex);
        Lanes.Store(ref vertex.current, current);
    }

    /// <summary>Pass 0, after the press: no vertex stays further than <see cref="maxMoveDistance"/> from rest.</summary>
    public readonly void UpdateMaxDistance(ref VertexData vertex)
        => Lanes.Store(ref vertex.current, ClampDistance(Lanes.Load(in vertex.current), Lanes.Load(in vertex.init)));

    /// <summary>Pass k ≥ 1 for a ring-k vertex: pull towards the inner ring and reach the next one.</summary>
    public readonly void UpdateToVertex(ref VertexData vertex)
    {
        var frame = new PassFrame(in this);
        Vector128<float> current = PullTowardsInnerRing(Lanes.Load(in vertex.current), vertex.connectionsPtr, vertex.connectionCount, in frame, ref Unsafe.NullRef<RingFrontier>());
        Lanes.Store(ref vertex.current, current);
    }

    /// <summary>Relaxes a vertex towards rest.</summary>
    public readonly void UpdateToInit(ref VertexData vertex)
        => Lanes.Store(ref vertex.current, Relax(Lanes.Load(in vertex.current), Lanes.Load(in vertex.init), new PassFrame(in this)));

    // The one body of Execute. With a frontier, the vertex is known to be on the current ring and each neighbour this
    // invocation is the first to reach is recorded there; without one, every index is visited as the protocol says.
    // Fields of the record are read in place: in a pass nobody else writes any of them but a level-0 record's level.
    // Returns whether it wrote the record's position (a position rewritten with the same bits counts as unwritten).
    internal readonly bool Execute(int index, in PassFrame frame, ref RingFrontier frontier)
    {
        VertexData* record = vertexData + index;
        Vector128<float> current;
        if (frame.AnyTouchActive)
        {
            if (loopIndex == 0)
            {
                current = PressAll(Lanes.Load(in record->current), in frame, out int level);
                current = ClampDistance(current, Lanes.Load(in record->init));

                // Most records lie outside every finger and keep their position and level: leaving them unwritten
                // keeps their lines shared in the caches of the threads that read them last frame.
                if (record->loopIndex != level)
                {
                    record->loopIndex = level;
                }

                return Lanes.StoreIfChanged(ref record->current, current);
            }

            if (Volatile.Read(ref record->loopIndex) != loopIndex)
            {
                return false;
            }

            current = PullTowardsInnerRing(Lanes.Load(in record->current), record->connectionsPtr, record->connectionCount, in frame, ref frontier);
            current = Relax(current, Lanes.Load(in record->init), in frame);
        }
        else
        {
            current = Relax(Lanes.Load(in record->current), Lanes.Load(in record->init), in frame);
        }

        // A level-k record keeps its level; writing only `current` leaves neighbours' marks alone.
        return Lanes.StoreIfChanged(ref record->current, current);
    }

    // UpdatePressure: the four slots in order, then the averaged push along the pressing direction. The position in
    // pressure space is worked out once and again only after a slot's drag has moved the vertex: most vertices lie
    // outside every slot's radius, and the transform of an unchanged position gives the same bits.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly Vector128<float> PressAll(Vector128<float> current, in PassFrame frame, out int level)
    {
        float sumDeep = 0f;
        int targetCount = 0;
        level = 0;
        Vector128<float> p = Lanes.Transform(in frame.ToPressureSpace, current);
        if (Press(in touch0, ref current, p, in frame, ref sumDeep, ref targetCount, ref level))
        {
            p = Lanes.Transform(in frame.ToPressureSpace, current);
        }

        if (Press(in touch1, ref current, p, in frame, ref sumDeep, ref targetCount, ref level))
        {
            p = Lanes.Transform(in frame.ToPressureSpace, current);
        }

        if (Press(in touch2, ref current, p, in frame, ref sumDeep, ref targetCount, ref level))
        {
            p = Lanes.Transform(in frame.ToPressureSpace, current);
        }

        Press(in touch3, ref current, p, in frame, ref sumDeep, ref targetCount, ref level);
        if (level == 1)
        {
            current += frame.Direction * Vector128.Create(sumDeep / targetCount);
            RequestAnotherPass();
        }

        return current;
    }

    // UpdateTouchPressure of one slot: `p` is `current` in pressure space. Returns whether the slot's drag moved the
    // vertex (and so `p` no longer matches it).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool Press(in Touch touch, ref Vector128<float> current, Vector128<float> p, in PassFrame frame, ref float sumDeep, ref int targetCount, ref int level)
    {
        if (!touch.isActive)
        {
            return false;
        }

        float dx = p.GetElement(0) - touch.pressureCurrentPosition.x;
        float dy = p.GetElement(1) - touch.pressureCurrentPosition.y;
        float d2 = dx * dx + dy * dy;
        if (d2 > moveRadiusSqr)
        {
            return false;
        }

        float f = 1f - d2 / moveRadiusSqr;
        Vector128<float> drag = Lanes.Load(in touch.pressureDelta) * Vector128.Create(touch.pressureMult) * Vector128.Create(moveSpeedMult) * Vector128.Create(f);
        current += Lanes.Transform(in frame.ToObjectSpace, drag);
        if (d2 > radiusSqr)
        {
            return true;
        }

        if (touch.pressureMult <= 0f)
        {
            return true;
        }

        float deep = touch.pressureMult * (maxPressureDeep - d2 / radiusSqr * pressureDeepAttenuation);
        float z = p.GetElement(2) - touch.pressureCurrentPosition.z;
        if (z > deep)
        {
            return true;
        }

        sumDeep += (deep - z) * frame.PressureSpeed;
        targetCount++;
        level = 1;
        return true;
    }

    // UpdateMaxDistance.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector128<float> ClampDistance(Vector128<float> current, Vector128<float> init)
    {
        Vector128<float> d = current - init;
        float s = Lanes.Dot(d, d);
        if (s < maxMoveDistanceSqr)
        {
            return current;
        }

        float l = MathF.Sqrt(s);
        Vector128<float> u = l > 0.00001f ? d / Vector128.Create(l) : Vector128<float>.Zero;
        return init + u * Vector128.Create(maxMoveDistance);
    }

    // UpdateToVertex.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly Vector128<float> PullTowardsInnerRing(Vector128<float> current, Connection* c, int connectionCount, in PassFrame frame, ref RingFrontier frontier)
    {
        int k = loopIndex;
        Vector128<float> acc = Vector128<float>.Zero;
        int n = 0;
        Vector128<float> w = Vector128.Create(toVertexCurrentInitWeight);
        for (int i = 0; i < connectionCount; i++, c++)
        {
            VertexData* neighbour = c->vertexPtr;
            int b = Volatile.Read(ref neighbour->loopIndex);
            if (b >= k)
            {
                continue;
            }

            if (b == 0)
            {
                if (Unsafe.IsNullRef(ref frontier))
                {
                    Volatile.Write(ref neighbour->loopIndex, k + 1);
                    RequestAnotherPass();
                }
                else if (Interlocked.CompareExchange(ref neighbour->loopIndex, k + 1, 0) == 0)
                {
                    // First to reach it: the same mark as above, recorded once for the next pass.
                    RequestAnotherPass();
                    frontier.Add((int)(neighbour - vertexData));
                }

                continue;
            }

            Vector128<float> other = Lanes.Load(in neighbour->current);
            Vector128<float> e = other - current;
            float s = Lanes.Dot(e, e);
            float l = MathF.Sqrt(s);
            Vector128<float> u = l > 0.00001f ? e / Vector128.Create(l) : Vector128<float>.Zero;
            Vector128<float> stretch = u * Vector128.Create(s - c->initSqrDistance);
            Vector128<float> offset = other - Lanes.Load(in c->initDistance) - current;
            acc += (offset * w + stretch * frame.OneMinusWeight) * frame.OneMinusDamping;
            n++;
        }

        if (n >= 1)
        {
            current += acc / Vector128.Create((float)n) * frame.ToVertexSpeed;
        }

        return current;
    }

    // UpdateToInit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Relax(Vector128<float> current, Vector128<float> init, in PassFrame frame)
        => current + (init - current) * frame.ReturnSpeed;

    // Sets the repeat flag. Many invocations set it in one pass; storing only while it is still clear keeps its cache
    // line shared instead of bouncing between the workers on every pressed or reached vertex.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void RequestAnotherPass()
    {
        if (Volatile.Read(ref *updatePtr) != 1)
        {
            Volatile.Write(ref *updatePtr, 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary>What every invocation of one pass derives from the job's fields, worked out once per run of indices.</summary>
    internal readonly struct PassFrame
    {
        public readonly Lanes.Columns ToPressureSpace;
        public readonly Lanes.Columns ToObjectSpace;
        public readonly Vector128<float> Direction;
        public readonly Vector128<float> ReturnSpeed;
        public readonly Vector128<float> ToVertexSpeed;
        public readonly Vector128<float> OneMinusWeight;
        public readonly Vector128<float> OneMinusDamping;
        public readonly float PressureSpeed;
        public readonly bool AnyTouchActive;

        public PassFrame(in SqueezerJob job)
        {
            ToPressureSpace = Lanes.ColumnsOf(in job.toPressureSpace);
            ToObjectSpace = Lanes.ColumnsOf(in job.toObjectSpace);
            Direction = Lanes.Load(in job.pressureDirection);
            ReturnSpeed = Vector128.Create(Clamp01(job.returnSpeed));
            ToVertexSpeed = Vector128.Create(Clamp01(job.toVertexSpeed));
            OneMinusWeight = Vector128.Create(1f - job.toVertexCurrentInitWeight);
            OneMinusDamping = Vector128.Create(1f - job.vertexStretchDamping);
            PressureSpeed = Clamp01(job.pressureSpeed);
            AnyTouchActive = job.AnyTouchActive;
        }
    }
}
