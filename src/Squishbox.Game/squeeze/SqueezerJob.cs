using System.Runtime.CompilerServices;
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
    public readonly void Execute(int index) => Execute(index, ref Unsafe.NullRef<RingFrontier>());

    /// <inheritdoc/>
    public readonly void ExecuteRange(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            Execute(i);
        }
    }

    /// <summary>Pass 0 for one vertex: drag and press under every active slot.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public readonly void UpdatePressure(ref VertexData vertex)
    {
        float sumDeep = 0f;
        int targetCount = 0;
        vertex.loopIndex = 0;
        UpdateTouchPressure(in touch0, ref vertex, ref sumDeep, ref targetCount);
        UpdateTouchPressure(in touch1, ref vertex, ref sumDeep, ref targetCount);
        UpdateTouchPressure(in touch2, ref vertex, ref sumDeep, ref targetCount);
        UpdateTouchPressure(in touch3, ref vertex, ref sumDeep, ref targetCount);
        if (vertex.loopIndex == 1)
        {
            vertex.current = vertex.current + pressureDirection * (sumDeep / targetCount);
            RequestAnotherPass();
        }
    }

    /// <summary>
    /// One slot's drag and press of one vertex. The slot is read only (passed by reference for speed; nothing
    /// writes the slots during a pass, so this is the same as a copy).
    /// </summary>
    public readonly void UpdateTouchPressure(in Touch touch, ref VertexData vertex, ref float sumDeep, ref int targetCount)
    {
        if (!touch.isActive)
        {
            return;
        }

        Vec3 p = toPressureSpace.MultiplyPoint3x4(vertex.current);
        float dx = p.x - touch.pressureCurrentPosition.x;
        float dy = p.y - touch.pressureCurrentPosition.y;
        float d2 = dx * dx + dy * dy;
        if (d2 > moveRadiusSqr)
        {
            return;
        }

        float f = 1f - d2 / moveRadiusSqr;
        vertex.current = vertex.current + toObjectSpace.MultiplyPoint3x4(touch.pressureDelta * touch.pressureMult * moveSpeedMult * f);
        if (d2 > radiusSqr)
        {
            return;
        }

        if (touch.pressureMult <= 0f)
        {
            return;
        }

        float deep = touch.pressureMult * (maxPressureDeep - d2 / radiusSqr * pressureDeepAttenuation);
        float z = p.z - touch.pressureCurrentPosition.z;
        if (z > deep)
        {
            return;
        }

        sumDeep += (deep - z) * Clamp01(pressureSpeed);
        targetCount++;
        vertex.loopIndex = 1;
    }

    /// <summary>Pass 0, after the press: no vertex stays further than <see cref="maxMoveDistance"/> from rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void UpdateMaxDistance(ref VertexData vertex)
    {
        Vec3 d = vertex.current - vertex.init;
        float s = Vec3.Dot(d, d);
        if (s < maxMoveDistanceSqr)
        {
            return;
        }

        float l = MathF.Sqrt(s);
        Vec3 u = l > 0.00001f ? d / l : Vec3.zero;
        vertex.current = vertex.init + u * maxMoveDistance;
    }

    /// <summary>Pass k ≥ 1 for a ring-k vertex: pull towards the inner ring and reach the next one.</summary>
    public readonly void UpdateToVertex(ref VertexData vertex) => UpdateToVertex(ref vertex, ref Unsafe.NullRef<RingFrontier>());

    /// <summary>Relaxes a vertex towards rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void UpdateToInit(ref VertexData vertex)
        => vertex.current = vertex.current + (vertex.init - vertex.current) * Clamp01(returnSpeed);

    // The one body of Execute. With a frontier, the vertex is known to be on the current ring and each neighbour this
    // invocation is the first to reach is recorded there; without one, every index is visited as the protocol says.
    internal readonly void Execute(int index, ref RingFrontier frontier)
    {
        VertexData* record = vertexData + index;
        VertexData vertex;
        if (AnyTouchActive)
        {
            if (loopIndex == 0)
            {
                vertex = *record;
                UpdatePressure(ref vertex);
                UpdateMaxDistance(ref vertex);
                record->current = vertex.current;
                record->loopIndex = vertex.loopIndex;
                return;
            }

            // Other invocations may be marking a record off the ring right now, so its level is read on its own first.
            if (Volatile.Read(ref record->loopIndex) != loopIndex)
            {
                return;
            }

            vertex = *record;
            UpdateToVertex(ref vertex, ref frontier);
            UpdateToInit(ref vertex);
        }
        else
        {
            vertex = *record;
            UpdateToInit(ref vertex);
        }

        // A level-k record keeps its level; writing only `current` leaves neighbours' marks alone.
        record->current = vertex.current;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal readonly void UpdateToVertex(ref VertexData vertex, ref RingFrontier frontier)
    {
        int k = loopIndex;
        Vec3 acc = Vec3.zero;
        int n = 0;
        float w = toVertexCurrentInitWeight;
        Connection* c = vertex.connectionsPtr;
        for (int i = 0; i < vertex.connectionCount; i++, c++)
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

            Vec3 e = neighbour->current - vertex.current;
            float s = Vec3.Dot(e, e);
            float l = MathF.Sqrt(s);
            Vec3 u = l > 0.00001f ? e / l : Vec3.zero;
            Vec3 stretch = u * (s - c->initSqrDistance);
            Vec3 offset = neighbour->current - c->initDistance - vertex.current;
            acc = acc + (offset * w + stretch * (1f - w)) * (1f - vertexStretchDamping);
            n++;
        }

        if (n >= 1)
        {
            vertex.current = vertex.current + acc / n * Clamp01(toVertexSpeed);
        }
    }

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
}
