using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop;

/// <summary>What the command line sets in the game before its first scene (the gallery's chosen toy).</summary>
public static class GameStart
{
    /// <summary>Hook for the game's global state; set by the game layer once it exists.</summary>
    public static Action<int>? SetGalleryToy { get; set; }

    /// <summary>Refuses a <c>--toy</c> outside the toy catalogue of <paramref name="assetsRoot"/>, before anything runs.</summary>
    /// <exception cref="StartupException">The toy index is not in the catalogue, or there is no catalogue.</exception>
    public static void Check(GameOptions options, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Toy is int toy)
        {
            int count = ToyCatalogue.Count(assetsRoot);
            if (toy >= count)
            {
                throw new StartupException($"--toy {toy}: the toy catalogue holds {count} toys (0 to {count - 1})");
            }
        }
    }

    public static void Apply(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Toy is int toy)
        {
            SetGalleryToy?.Invoke(toy);
        }
    }
}
