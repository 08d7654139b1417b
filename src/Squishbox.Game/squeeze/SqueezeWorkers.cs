namespace Squishbox.Game.Squeeze;

/// <summary>
/// The one worker pool every squeezer of the process runs its passes on, made on first use and kept for the whole
/// run. A squeezer holds <see cref="Gate"/> for its whole frame step, so that squeezers stepped on different threads
/// (parallel tests, tools) take turns instead of sharing a pass.
/// </summary>
public static class SqueezeWorkers
{
    private static readonly Lazy<JobWorkerPool> LazyPool = new(JobWorkerPool.ForAllProcessors, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The pool: one worker per processor besides the calling thread.</summary>
    public static JobWorkerPool Pool => LazyPool.Value;

    /// <summary>Held while a frame step uses <see cref="Pool"/>.</summary>
    public static object Gate { get; } = new();
}
