namespace Squishbox.Game.Squeeze;

/// <summary>
/// Work that a fixed team of pool participants runs together (see <see cref="JobWorkerPool.RunTeam{TJob}"/>): each
/// member calls <see cref="RunAsMember"/> once, at the same time as the others, and may wait for them inside it. The
/// job value is shared read-only; mutable data is reached through addresses.
/// </summary>
public interface ITeamJob
{
    /// <summary>The work of one member; <paramref name="participant"/> is the member's participant number.</summary>
    void RunAsMember(int participant);
}
