namespace Squishbox.Engine.Preferences;

/// <summary>The six keys the game stores, each with the kind of value it holds, in the order the state dump lists them.</summary>
public static class PreferenceKeys
{
    public static IReadOnlyList<(string Key, bool IsText)> All { get; } =
    [
        ("level", false),
        ("modelNo", false),
        ("unlockedModels", true),
        ("Music", false),
        ("Audio", false),
        ("Vibration", false),
    ];

    /// <summary>Whether the game stores <paramref name="key"/> as text (true), as an integer (false), or not at all (null).</summary>
    public static bool? IsText(string key)
    {
        foreach ((string k, bool text) in All)
        {
            if (k == key)
            {
                return text;
            }
        }

        return null;
    }
}
