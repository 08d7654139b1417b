namespace Squishbox.Game.Squeeze;

/// <summary>
/// The work of one pass of <see cref="JobWorkerPool"/>. <see cref="ExecuteRange"/> is called from any worker thread
/// and from the calling thread, concurrently, for disjoint runs of whole work items; the job value itself is shared
/// read-only by all of them, so it reaches mutable data only through addresses.
/// </summary>
public interface IRangeJob
{
    /// <summary>Runs indices <paramref name="start"/> (inclusive) to <paramref name="end"/> (exclusive).</summary>
    void ExecuteRange(int start, int end);
}
