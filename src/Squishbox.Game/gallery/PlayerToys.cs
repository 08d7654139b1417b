namespace Squishbox.Game.Gallery;

/// <summary>
/// The player's own toys of this run, in the order they were imported: the gallery shows them after the built-in
/// toys, as toy indexes from the built-in count on, and the gallery play scene plays the chosen one. Never stored with
/// the player's progress. Main thread only (imports finishing on other threads are added from the main thread).
/// </summary>
public static class PlayerToys
{
    private static readonly List<PlayerToy> Toys = [];

    /// <summary>Bumped at every change, so the gallery knows when to redo its tiles.</summary>
    public static int Version { get; private set; }

    public static IReadOnlyList<PlayerToy> All => Toys;

    /// <summary>Adds a toy; a toy of the same source file replaces the one there (a model imported again).</summary>
    public static void Add(PlayerToy toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        int at = Toys.FindIndex(t => t.SourcePath == toy.SourcePath);
        if (at >= 0)
        {
            Toys[at] = toy;
        }
        else
        {
            Toys.Add(toy);
        }

        Version++;
    }

    /// <summary>Takes a toy out of the gallery and runs its own removal (moving its file out of the toy folder).</summary>
    public static void Remove(PlayerToy toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        if (Toys.Remove(toy))
        {
            Version++;
            toy.Remove?.Invoke();
        }
    }

    /// <summary>Forgets every toy (a new run in the same process: tests, tools).</summary>
    public static void Clear()
    {
        Toys.Clear();
        Version++;
    }
}
