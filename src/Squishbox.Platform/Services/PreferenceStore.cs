namespace Squishbox.Platform;

/// <summary>Persistent storage behind the preference store (a file on desktop, memory in tests).</summary>
public interface IPreferenceBackend
{
    bool TryGetInt(string key, out int value);

    bool TryGetString(string key, out string value);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Every stored key with its value (int or string), for the state dump.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>Preferences kept in memory only.</summary>
public sealed class MemoryPreferences : IPreferenceBackend
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool TryGetInt(string key, out int value)
    {
        if (values.TryGetValue(key, out object? v) && v is int i)
        {
            value = i;
            return true;
        }

        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (values.TryGetValue(key, out object? v) && v is string s)
        {
            value = s;
            return true;
        }

        value = "";
        return false;
    }

    public void SetInt(string key, int value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(values);
}

/// <summary>The persistent key-value store: an absent integer reads 0, an absent string reads empty. Writes reach storage at once.</summary>
public static class PreferenceStore
{
    private static IPreferenceBackend Backend => World.Current.Services.Preferences;

    public static int GetInt(string key) => Backend.TryGetInt(key, out int v) ? v : 0;

    public static void SetInt(string key, int value) => Backend.SetInt(key, value);

    public static string GetString(string key) => Backend.TryGetString(key, out string v) ? v : "";

    public static void SetString(string key, string value) => Backend.SetString(key, value);
}
