namespace Squishbox.Game.Squeeze;

/// <summary>
/// Work that the caller and a few workers of the pool run together (see <see cref="JobWorkerPool.RunTeam{TJob}"/>):
/// the caller and each worker that joins call <see cref="RunAsMember"/> once. A worker joins only while the caller's
/// part is still running, and may come late or not at all, so the job must be able to finish with whoever joins. The
/// job value is shared read-only; mutable data is reached through addresses.
/// </summary>
public interface ITeamJob
{
    /// <summary>The work of one member; <paramref name="participant"/> is the member's participant number (0: the caller).</summary>
    void RunAsMember(int participant);
}
