using System.Collections.Concurrent;
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Files;
using Squishbox.Platform;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// A scene file made ready off the main thread ahead of its load: the file read and parsed, and every asset its
/// components name (models, textures, sounds, vertex caches…) loaded into the asset cache, several at a time. The load
/// itself (objects, settings, references, creation) stays on the main thread and then takes only a few milliseconds.
/// Anything that goes wrong here is left for the load to find and report with its file, object and field.
/// </summary>
public sealed class ScenePreparation
{
    private readonly Task<JsonDocument?> work;

    private ScenePreparation(string file, Task<JsonDocument?> work)
    {
        File = file;
        this.work = work;
    }

    /// <summary>The scene file.</summary>
    public string File { get; }

    /// <summary>Whether the file is parsed and its assets loaded (or the preparation gave up).</summary>
    public bool IsDone => work.IsCompleted;

    /// <summary>Starts preparing <paramref name="file"/> on the thread pool.</summary>
    public static ScenePreparation Start(string file, AssetCache assets, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(registry);
        return new ScenePreparation(file, Task.Run(() => Prepare(file, assets, registry)));
    }

    /// <summary>
    /// Waits for the preparation and hands over the parsed file (the caller disposes it), or null when it could not
    /// be read or parsed (the load reads it again and reports why).
    /// </summary>
    public JsonDocument? TakeDocument() => work.GetAwaiter().GetResult();

    private static JsonDocument? Prepare(string file, AssetCache assets, ComponentRegistry registry)
    {
        JsonDocument doc;
        try
        {
            doc = SceneLoader.Parse(DataFile.ReadAllText(file, SceneLoader.MaxSceneBytes));
        }
#pragma warning disable CA1031 // a file that cannot be read or parsed is the load's to report
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }

        var found = new HashSet<(Type, string)>();
        ValueReader finder = ValueReader.AssetFinder(assets, registry, (type, reference) => found.Add((type, reference)));
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("objects", out JsonElement objects) && objects.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement o in objects.EnumerateArray())
            {
                FindAssets(o, finder, registry);
            }
        }

        // One worker per file, its assets one after another: the assets of a model are read from it by one thread at
        // a time, so workers given items of one file would only wait for each other. The biggest files first, so
        // that no one large model is left for last on a single thread.
        var files = found.GroupBy(a => AssetCache.Split(a.Item2).File, StringComparer.Ordinal)
            .OrderByDescending(f => FileSize(assets.Root, f.Key))
            .ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 8) };
        Parallel.ForEach(Partitioner.Create(files, EnumerablePartitionerOptions.NoBuffering), options, file =>
        {
            foreach ((Type type, string reference) in file)
            {
                try
                {
                    assets.Load(type, reference);
                }
#pragma warning disable CA1031 // a missing or broken asset is the load's to report
                catch (Exception)
#pragma warning restore CA1031
                {
                }
            }
        });

        return doc;
    }

    // Every component setting of the object and its children, read by the asset finder (what it cannot read, the
    // load will report).
    private static void FindAssets(JsonElement o, ValueReader finder, ComponentRegistry registry)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        if (o.TryGetProperty("components", out JsonElement components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String
                    || registry.Find(t.GetString()!) is not Type type)
                {
                    continue;
                }

                IReadOnlyDictionary<string, SettingMember> members = ComponentSettings.Of(type);
                foreach (JsonProperty p in c.EnumerateObject())
                {
                    if (members.TryGetValue(p.Name, out SettingMember? m))
                    {
                        try
                        {
                            finder.Read(m.Type, p.Value);
                        }
#pragma warning disable CA1031 // a setting that cannot be read is the load's to report
                        catch (Exception)
#pragma warning restore CA1031
                        {
                        }
                    }
                }
            }
        }

        if (o.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                FindAssets(child, finder, registry);
            }
        }
    }

    private static long FileSize(string root, string file)
    {
        var info = new FileInfo(Path.Combine(root, file));
        return info.Exists ? info.Length : 0;
    }
}
