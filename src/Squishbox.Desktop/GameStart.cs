using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop;

/// <summary>What the command line sets in the game before its first scene (the gallery's chosen toy).</summary>
public static class GameStart
{
    /// <summary>Hook for the game's global state; set by the game layer once it exists.</summary>
    public static Action<int>? SetGalleryToy { get; set; }

    public static void Apply(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Toy is int toy)
        {
            SetGalleryToy?.Invoke(toy);
        }
    }
}
