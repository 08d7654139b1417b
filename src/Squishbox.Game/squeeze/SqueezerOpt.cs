using Squishbox.Game.Marks;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The squeezable toy: up to four fingers (ids 0 to 3) dent its mesh through <see cref="StartTouch"/>,
/// <see cref="UpdateTouch"/> and <see cref="StopTouch"/>; every frame the per-vertex job presses, spreads and relaxes
/// the dent in up to 57 passes on the worker pool and the result is written into the toy's own mesh with fresh
/// normals. A new touch plays a panned squeeze sound and starts a pressure mark; a single finger dragged across the
/// toy turns it within <see cref="rotationAngleLimit"/>. Main thread; positions in the toy's local space.
/// </summary>
public sealed partial class SqueezerOpt : Component, ISqueezeState
{
    /// <summary>Number of touch slots; the range warnings print it.</summary>
    public const int touchesLength = 4;

    /// <summary>The error logged when the scene gives no vertex cache.</summary>
    public const string MissingCacheMessage = "Need to create cache in editor. Find script in inspector. Right click. Recreate cache";

    /// <summary>Its forward axis is the pressing direction; it projects touch points for the sound's pan.</summary>
    public Camera? camera;

    /// <summary>Holds the toy's mesh; the squeezer works on the object's own instance of it.</summary>
    public MeshFilter? meshFilter;

    /// <summary>Share of the way to the pressed depth per second.</summary>
    public float pressureSpeed = 5f;

    /// <summary>Share of the way back to rest per second.</summary>
    public float returnSpeed = 1f;

    /// <summary>Pressing radius, local units; also sizes the marks.</summary>
    public float pressureRadius = 0.2f;

    /// <summary>Drag radius as a multiple of <see cref="pressureRadius"/>.</summary>
    public float moveRadiusMult = 1.5f;

    /// <summary>Pressed depth under the finger centre, local units.</summary>
    public float pressureDeep = 0.4f;

    /// <summary>How much shallower the pressed depth is at the pressing radius.</summary>
    public float pressureDeepAttenuation = 0.5f;

    /// <summary>Largest displacement of a vertex from rest; a finger dragged this far from where it began stops pressing.</summary>
    public float maxMoveDistance = 0.4f;

    /// <summary>Share of the way towards the inner ring per second.</summary>
    public float toVertex = 4f;

    /// <summary>Weight of the rest-offset pull against the stretch pull (1: offset only).</summary>
    public float toVertexCurrentInitWeight = 1f;

    /// <summary>Damping of the pull towards the inner ring.</summary>
    public float vertexStretchDamping = 0.1f;

    /// <summary>Share of a finger's step that drags the vertices under it.</summary>
    public float moveSpeedMult = 0.5f;

    /// <summary>Largest absolute local Euler angle of the toy about x, y and z, degrees.</summary>
    public Vec3 rotationAngleLimit = new(180, 60, 30);

    /// <summary>The scene's decal drawer.</summary>
    public DecalDrawer? decalDrawer;

    /// <summary>Full strength of a mark.</summary>
    public float decalMaxAlpha = 1f;

    /// <summary>Mark size as a multiple of <see cref="pressureRadius"/>.</summary>
    public float decalSizeMult = 1f;

    /// <summary>Fade-in time of a mark, seconds.</summary>
    public float decalAppearTime = 0.5f;

    /// <summary>Fade-out time of a fully shown mark, seconds.</summary>
    public float decalDisappearTime = 0.5f;

    /// <summary>Templates of the squeeze sound, each with its clip; one is picked at random per touch.</summary>
    public AudioSource[] soundTemplates = [];

    /// <summary>Scale of the squeeze sound's stereo pan.</summary>
    public float soundStereoPower = 1f;

    /// <summary>The prepared vertex cache (scene data: <c>{"asset": "caches/….json"}</c>).</summary>
    public VertexCache[] verticesCache = [];

    /// <summary>The job's settings and the four touch slots.</summary>
    [NotSetting]
    public SqueezerJob squeezerJob;

    /// <summary>The vertex and connection arrays, built at creation.</summary>
    [NotSetting]
    public VertexArrays? vertices;

    /// <summary>The mesh position array the welded vertices are written back into every frame.</summary>
    [NotSetting]
    public Vec3[] verticesPositions = [];

    /// <summary>The live mark of each finger id, or nothing.</summary>
    [NotSetting]
    public DecalCoroutine?[] decalCoroutines = new DecalCoroutine?[touchesLength];

    private JobWorkerPool pool = null!;
    private SqueezePassRunner? runner;
    private MeshNormals? meshNormals;

    // Whether the mesh holds the records' positions and normals from an update since the arrays were built.
    private bool meshWritten;
    private Vec3[] normals = [];
    private Mesh? mesh;

    /// <summary>Whether creation found what it needs; without it the squeezer does nothing but its range checks.</summary>
    [NotSetting]
    public bool IsReady { get; private set; }

    /// <summary>Passes the last frame step ran (1 to 57).</summary>
    [NotSetting]
    public int LastPassCount { get; private set; }

    /// <summary>The workers to run the passes on; the process-wide <see cref="SqueezeWorkers.Pool"/> unless set before creation.</summary>
    [NotSetting]
    public JobWorkerPool? WorkerPool { get; set; }

    /// <summary>The runner of the job's passes (its thread plan among them), made at creation.</summary>
    [NotSetting]
    public SqueezePassRunner? Runner => runner;

    /// <summary>The toy's mesh instance the squeezer writes.</summary>
    [NotSetting]
    public Mesh? Mesh => mesh;

    /// <summary>Its welded vertices, the fingers on it, and how far the furthest vertex is from rest (local units); read between frames.</summary>
    [NotSetting]
    public SqueezeState SqueezeState
    {
        get
        {
            if (!IsReady || vertices == null)
            {
                return new SqueezeState(0, 0, 0);
            }

            float max = 0;
            foreach (ref readonly VertexData v in vertices.VertexSpan)
            {
                max = MathF.Max(max, (v.current - v.init).sqrMagnitude);
            }

            return new SqueezeState(vertices.VertexCount, GetTouchCount(), MathF.Sqrt(max));
        }
    }

    // The creation step runs before the first frame step, with that frame's delta time: the engine reports the steady
    // frame time on the first frame after a load, where the object's own creation may fall inside the load.
    protected override void OnStart() => Create(Time.deltaTime);

    protected override void OnUpdate()
    {
        if (!IsReady)
        {
            return;
        }

        lock (pool.Gate)
        {
            UpdateVertecies();
            UpdateMesh();
        }
    }

    protected override void OnDestroy()
    {
        IsReady = false;
        if (runner != null)
        {
            // The pool may be running another squeezer's passes on another thread (tests, tools): take turns.
            lock (pool.Gate)
            {
                runner.Dispose();
            }
        }

        vertices?.Dispose();
        meshNormals?.Dispose();
        runner = null;
        vertices = null;
        meshNormals = null;
    }

    /// <summary>
    /// The creation step with the given frame time (seconds): arrays, job settings and pressure space. Reports a
    /// missing cache, a cache that does not fit the mesh, and a missing mesh or camera, and then does nothing.
    /// </summary>
    public unsafe void Create(float dt)
    {
        if (verticesCache == null || verticesCache.Length == 0)
        {
            Log.Error(MissingCacheMessage);
            return;
        }

        mesh = meshFilter != null ? meshFilter.mesh : GetComponent<MeshFilter>()?.mesh;
        if (mesh == null || camera == null)
        {
            Log.Error($"SqueezerOpt on '{transform.Path}': {(mesh == null ? "no mesh" : "no camera")}; it does nothing");
            return;
        }

        decalDrawer?.SetSize(decalSizeMult * pressureRadius);
        mesh.MarkDynamic();
        verticesPositions = new Vec3[mesh.vertexCount];
        try
        {
            CalculateVerteciesAndConnection();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"SqueezerOpt on '{transform.Path}': {e.Message}; it does nothing");
            return;
        }

        pool = WorkerPool ?? SqueezeWorkers.Pool;
        runner = new SqueezePassRunner(pool, vertices!.VertexCount, Log.Error);
        meshWritten = false;
        meshNormals = MeshNormals.ForSqueezedMesh(mesh.triangles, vertices);
        normals = new Vec3[mesh.vertexCount];
        squeezerJob = new SqueezerJob
        {
            vertexData = vertices.Vertices,
            radiusSqr = pressureRadius * pressureRadius,
            moveRadiusSqr = pressureRadius * moveRadiusMult * (pressureRadius * moveRadiusMult),
            maxMoveDistance = maxMoveDistance,
            maxMoveDistanceSqr = maxMoveDistance * maxMoveDistance,
            pressureSpeed = pressureSpeed * dt,
            maxPressureDeep = pressureDeep,
            pressureDeepAttenuation = pressureDeepAttenuation,
            returnSpeed = returnSpeed * dt,
            toVertexSpeed = toVertex * dt,
            toVertexCurrentInitWeight = toVertexCurrentInitWeight,
            vertexStretchDamping = vertexStretchDamping,
            moveSpeedMult = moveSpeedMult,
            updatePtr = runner.UpdatePtr,
        };
        UpdatePressureDirection();
        IsReady = true;
    }

    /// <summary>
    /// Builds the vertex and connection arrays from <see cref="verticesCache"/>, checked against the mesh: a cache
    /// loaded from a file must have been baked for a mesh of this mesh's vertex count, and every index must fit.
    /// </summary>
    public void CalculateVerteciesAndConnection()
    {
        vertices?.Dispose();
        vertices = null;
        meshWritten = false;
        int meshVertices = mesh?.vertexCount ?? 0;
        VertexCacheAssets.Source? file = VertexCacheAssets.SourceOf(verticesCache);
        string source = file == null ? $"vertex cache of '{transform.Path}'" : $"{file.File} (the vertex cache of '{transform.Path}')";
        if (file != null && file.MeshVertexCount != meshVertices)
        {
            throw new InvalidDataException($"{source}: baked for a mesh of {file.MeshVertexCount} vertices, but the mesh has {meshVertices}");
        }

        vertices = VertexArrays.CalculateVerteciesAndConnection(verticesCache, meshVertices, source);
    }

    /// <summary>
    /// The frame's passes of the job; a frame that reaches pass 56 logs an error and stops there. With no finger
    /// down on a toy that has come to rest (the last frame's relaxing pass moved nothing) the pass would again move
    /// nothing, and is skipped: an idle toy costs nothing and leaves the workers asleep.
    /// </summary>
    public void UpdateVertecies()
    {
        if (!IsReady)
        {
            return;
        }

        if (!squeezerJob.AnyTouchActive && !runner!.LastFrameMoved)
        {
            LastPassCount = 1;
            return;
        }

        lock (pool.Gate)
        {
            runner!.Threads.BeginStep(pool);
            LastPassCount = runner.UpdateVertecies(ref squeezerJob);
        }
    }

    /// <summary>
    /// Writes the welded vertices into the mesh positions and hands the mesh its new positions and normals. Only the
    /// parts of the mesh that read records the passes have moved since the last update are redone (the rest already
    /// holds exactly what redoing it would give); after a frame that moved nothing (no finger, the toy at rest) the
    /// mesh is left alone. Records written by other means than <see cref="UpdateVertecies"/> are not seen here.
    /// </summary>
    public void UpdateMesh()
    {
        if (!IsReady)
        {
            return;
        }

        bool redo = !meshWritten || runner!.LastFrameMoved;
        lock (pool.Gate)
        {
            if (redo)
            {
                StepThreads plan = runner!.Threads;
                StepThreads.Measure m = plan.Begin(plan.Mesh);
                if (meshWritten)
                {
                    int blocks = runner.Changed.CountMarked();
                    meshNormals!.WriteBackAndRecalculate(vertices!, verticesPositions, normals, pool, runner.Changed, m.Threads);
                    plan.End(m, blocks);
                }
                else
                {
                    meshNormals!.WriteBackAndRecalculate(vertices!, verticesPositions, normals, pool, m.Threads);
                }

                runner.Changed.Clear();
            }

            // The frame step is over: nothing runs on the workers until the next frame.
            pool.Rest();
            runner!.Threads.EndStep(pool);
        }

        if (redo)
        {
            meshWritten = true;

            // The mesh takes the arrays themselves; they are rewritten in place from now on.
            mesh!.vertices = verticesPositions;
            mesh.normals = normals;
        }
    }
}
