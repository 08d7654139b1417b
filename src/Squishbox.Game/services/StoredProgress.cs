using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>
/// Safe use of the stored progress counters ("level", "modelNo"), whatever a preference file holds: a counter is
/// raised without wrapping past the largest integer, and a toy counter picks a toy by a remainder that is never
/// negative, so a hand-edited or damaged value still names a toy that exists.
/// </summary>
public static class StoredProgress
{
    /// <summary>Adds 1 to the stored integer <paramref name="key"/>, staying at the largest integer once there.</summary>
    public static void RaiseByOne(string key)
    {
        int value = PreferenceStore.GetInt(key);
        PreferenceStore.SetInt(key, value == int.MaxValue ? value : value + 1);
    }

    /// <summary>The toy index a "modelNo" of <paramref name="modelNo"/> picks among <paramref name="toyCount"/> toys: 0 to toyCount − 1.</summary>
    public static int ToyIndex(int modelNo, int toyCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toyCount);
        int r = modelNo % toyCount;
        return r < 0 ? r + toyCount : r;
    }
}
