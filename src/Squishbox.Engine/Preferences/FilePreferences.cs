using System.Globalization;
using System.Text.Json;
using Squishbox.Engine.Files;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Engine.Preferences;

/// <summary>
/// The preference store on disk: one JSON object. Every write reaches the disk at once and atomically (a temporary
/// file in the same folder, flushed, then renamed over the old one), so a crash leaves the old or the new content;
/// temporary files that killed runs left behind are removed when the store opens. Only a regular file (or none) is
/// ever read or replaced: a folder, a device or a pipe at the path is refused with a <see cref="StartupException"/>
/// and left untouched. A file that cannot be parsed is kept beside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c> and
/// the game starts from defaults; a file with some values of the wrong kind keeps its other values, the bad keys
/// read as their defaults, and a copy of the file as it was is kept beside the same way. A folder that cannot be
/// written is a warning and the game goes on in memory.
/// </summary>
public sealed class FilePreferences : IPreferenceBackend
{
    // The six keys take a few hundred bytes; a file far larger than that is not the game's.
    private const long MaxFileBytes = 1024 * 1024;

    private MemoryPreferences values = new();
    private readonly Action<string> warn;
    private bool writable = true;

    /// <exception cref="StartupException">The path names a folder, a device, a pipe or anything else that is not a regular file.</exception>
    public FilePreferences(string path, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.warn = warn ?? throw new ArgumentNullException(nameof(warn));
        CheckPath(path);

        // Links are followed, so a preference file linked elsewhere is written where it really is and stays linked.
        Path = ContainedPath.Real(path);

        AtomicFile.RemoveStale(Path);
        ReadFile();
    }

    public string Path { get; }

    /// <summary>Refuses a preference path that is empty or names anything but a regular file or nothing.</summary>
    /// <exception cref="StartupException">The path cannot be used.</exception>
    public static void CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            throw new StartupException("the preference file needs a name, not an empty string");
        }

        // A link to nothing counts as not a file: writing through it would make a file wherever it points.
        FileKind kind = FileKinds.Of(path);
        if (kind is not (FileKind.Absent or FileKind.Regular))
        {
            throw new StartupException($"the preference file {path} is {FileKinds.Describe(kind)}; it is left as it is");
        }
    }

    /// <summary>The default location: <c>--prefs</c> beats <c>SQUISHBOX_PREFS</c>, which beats the OS-conventional folder (<see cref="UserFolders.Config"/>).</summary>
    public static string DefaultPath()
    {
        string? env = Environment.GetEnvironmentVariable("SQUISHBOX_PREFS");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }

        return System.IO.Path.Combine(UserFolders.Config(), "prefs.json");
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
        if (FileKinds.Of(Path) == FileKind.Absent)
        {
            return;
        }

        var bad = new List<string>();
        try
        {
            ReadOnlyMemory<byte> bytes = DataFile.ReadAllBytes(Path, MaxFileBytes);
            ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
            if (bytes.Span.StartsWith(bom))
            {
                bytes = bytes[bom.Length..];
            }

            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the preference file is not a JSON object");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (Read(p) is string why)
                {
                    bad.Add(why);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SetAside(e.Message);
            return;
        }

        if (bad.Count > 0)
        {
            KeepRepaired(bad);
        }
    }

    /// <summary>Takes one stored value; returns why it cannot be taken, or null.</summary>
    private string? Read(JsonProperty p)
    {
        bool? text = PreferenceKeys.IsText(p.Name);
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.String && text != false)
        {
            values.SetString(p.Name, v.GetString()!);
            return null;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && text != true)
        {
            values.SetInt(p.Name, i);
            return null;
        }

        string raw = v.GetRawText();
        string shown = raw.Length > 40 ? raw[..40] + "…" : raw;
        string wanted = text switch { true => "text", false => "an integer", null => "an integer or text" };
        return $"\"{p.Name}\" holds {shown}, not {wanted}";
    }

    // The file could not be read at all: it is moved aside and the game starts from defaults.
    private void SetAside(string why)
    {
        values = new MemoryPreferences();
        string aside = AsidePath();
        try
        {
            File.Move(Path, aside);
            warn($"preferences at {Path} could not be read ({why}); kept as {aside}, starting from defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            warn($"preferences at {Path} could not be read ({why}) nor set aside ({moveError.Message}); starting from defaults");
        }
    }

    // Some values were of the wrong kind: the file as it was is copied aside, and the good values are written back.
    private void KeepRepaired(List<string> bad)
    {
        string aside = AsidePath();
        string kept;
        try
        {
            File.Copy(Path, aside);
            kept = $"the file as it was is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"the file as it was could not be copied aside ({e.Message})";
        }

        foreach (string why in bad)
        {
            warn($"preferences at {Path}: {why}; it reads as its default ({kept})");
        }

        if (File.Exists(aside))
        {
            WriteFile();
        }
    }

    private string AsidePath() => Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);

    private void WriteFile()
    {
        if (!writable)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            AtomicFile.Write(Path, WriteValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            warn($"preferences cannot be saved to {Path} ({e.Message}); going on in memory");
        }
    }

    private void WriteValues(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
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
}
