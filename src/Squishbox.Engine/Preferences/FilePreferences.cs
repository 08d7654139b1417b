using System.Globalization;
using System.Text.Json;
using Squishbox.Platform;

namespace Squishbox.Engine.Preferences;

/// <summary>
/// The preference store on disk: one JSON object. Every write reaches the disk at once and atomically (a temporary
/// file in the same folder, flushed, then renamed over the old one), so a crash leaves the old or the new content.
/// A file that cannot be parsed is kept beside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>; a folder that cannot be
/// written is a warning and the game goes on in memory.
/// </summary>
public sealed class FilePreferences : IPreferenceBackend
{
    private MemoryPreferences values = new();
    private readonly Action<string> warn;
    private bool writable = true;

    public FilePreferences(string path, Action<string> warn)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.warn = warn ?? throw new ArgumentNullException(nameof(warn));
        ReadFile();
    }

    public string Path { get; }

    /// <summary>The default location: <c>--prefs</c> beats <c>SQUISHBOX_PREFS</c>, which beats the OS-conventional folder.</summary>
    public static string DefaultPath()
    {
        string? env = Environment.GetEnvironmentVariable("SQUISHBOX_PREFS");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }

        if (OperatingSystem.IsWindows())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Squishbox", "prefs.json");
        }

        if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, "Library", "Application Support", "Squishbox", "prefs.json");
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(baseDir, "squishbox", "prefs.json");
    }

    public bool TryGetInt(string key, out int value) => values.TryGetInt(key, out value);

    public bool TryGetString(string key, out string value) => values.TryGetString(key, out value);

    // Storing what a key already holds leaves the file as it is: the settings panel stores every switch as it opens,
    // and each write waits for the disk.
    public void SetInt(string key, int value)
    {
        if (values.TryGetInt(key, out int old) && old == value)
        {
            return;
        }

        values.SetInt(key, value);
        WriteFile();
    }

    public void SetString(string key, string value)
    {
        if (values.TryGetString(key, out string old) && old == value)
        {
            return;
        }

        values.SetString(key, value);
        WriteFile();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => values.Snapshot();

    private void ReadFile()
    {
        if (!File.Exists(Path))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the preference file is not a JSON object");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        values.SetInt(p.Name, i);
                        break;
                    case JsonValueKind.String:
                        values.SetString(p.Name, p.Value.GetString()!);
                        break;
                    default:
                        throw new JsonException($"the value of \"{p.Name}\" is neither an integer nor a string");
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values = new MemoryPreferences();
            string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside);
                warn($"preferences at {Path} could not be read ({e.Message}); kept as {aside}, starting from defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                warn($"preferences at {Path} could not be read ({e.Message}) nor set aside ({moveError.Message}); starting from defaults");
            }
        }
    }

    private void WriteFile()
    {
        if (!writable)
        {
            return;
        }

        string dir = System.IO.Path.GetDirectoryName(Path)!;
        string tmp = System.IO.Path.Combine(dir, System.IO.Path.GetFileName(Path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (KeyValuePair<string, object> kv in values.Snapshot().OrderBy(k => k.Key, StringComparer.Ordinal))
                    {
                        if (kv.Value is int i)
                        {
                            w.WriteNumber(kv.Key, i);
                        }
                        else
                        {
                            w.WriteString(kv.Key, (string)kv.Value);
                        }
                    }

                    w.WriteEndObject();
                }

                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            try
            {
                File.Delete(tmp);
            }
            catch (Exception de) when (de is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the folder is not writable.
            }

            warn($"preferences cannot be saved to {Path} ({e.Message}); going on in memory");
        }
    }
}
