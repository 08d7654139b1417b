using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>
/// State carried from one scene to the next within a run. Never stored: every launch starts from these values.
/// Main thread only.
/// </summary>
public static class GameManager
{
    /// <summary>Colour texture of the egg the capsule machine dropped; the opened egg shows the same one.</summary>
    public static Texture? selectedTexture;

    /// <summary>Toy index chosen in the gallery, shown by the gallery play scene.</summary>
    public static int modelIndex;

    /// <summary>One-shot request to the loading panel: open the gallery play scene instead of the machine.</summary>
    public static bool mybool;

    /// <summary>Which of the four machine skins (0 to 3) the loading panel applies next.</summary>
    public static int machineTextureIndex;
}
