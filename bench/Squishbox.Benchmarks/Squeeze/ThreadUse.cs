using Squishbox.Game.Squeeze;

namespace Squishbox.Benchmarks.Squeeze;

/// <summary>How many threads the squeeze passes (and the physics step) may use.</summary>
public enum ThreadUse
{
    /// <summary>The calling thread only.</summary>
    One,

    /// <summary>One thread per processor.</summary>
    All,
}

/// <summary>The worker pool for a <see cref="ThreadUse"/>.</summary>
public static class ThreadUsePools
{
    /// <summary>A pool of one worker per processor besides the caller, or of none.</summary>
    public static JobWorkerPool NewPool(this ThreadUse threads)
        => threads == ThreadUse.All ? JobWorkerPool.ForAllProcessors() : new JobWorkerPool(0);
}
