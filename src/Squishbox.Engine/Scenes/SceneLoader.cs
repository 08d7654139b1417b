/*
 * Turns a build index or a path into live objects in a world. Prepare can start the work early;
 * LoadFile takes that preparation if it yields a document, and otherwise reads and parses the file
 * itself. Both ways end in Load, which works in two passes: BuildObject creates the whole object
 * tree and queues each component with its JSON, then ApplySettings fills the queued components in.
 * Only after both passes succeed are the components' deferred creations released through
 * World.CreateAll. Errors found in the scene's content come out as SceneLoadException.
 */
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Files;
using Squishbox.Platform;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Builds scenes from their JSON files (<c>assets/scenes/&lt;index&gt;-&lt;name&gt;.json</c>): objects, components and
/// their settings, references and assets. Any error refuses the whole scene: nothing of it stays in the world.
/// </summary>
public sealed class SceneLoader
{
    // The game's largest scene is under a megabyte; a file far larger is not a scene.
    internal const long MaxSceneBytes = 64L * 1024 * 1024;

    private readonly ComponentRegistry registry;
    private readonly AssetCache assets;
    /// <summary>
    /// Keyed by the exact path string that FindSceneFile returns, compared ordinally. LoadFile
    /// finds a preparation only under that same spelling; another spelling of the path reads the
    /// file afresh.
    /// </summary>
    private readonly Dictionary<string, ScenePreparation> prepared = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> found = [];

    public SceneLoader(ComponentRegistry registry, AssetCache assets)
    {
        this.registry = registry;
        this.assets = assets;
    }

    public AssetCache Assets => assets;

    public ComponentRegistry Registry => registry;

    /// <summary>The scene file of a build index, or null when there is none.</summary>
    /// <remarks>
    /// A file once found is kept while it is there: a load that waits for its scene's preparation asks every frame,
    /// and the folder is not listed again for that. Main thread.
    /// </remarks>
    public string? FindSceneFile(int buildIndex)
    {
        if (found.TryGetValue(buildIndex, out string? known) && File.Exists(known))
        {
            return known;
        }

        string dir = Path.Combine(assets.Root, "scenes");
        if (!Directory.Exists(dir))
        {
            return null;
        }

        // The dash in the pattern keeps index 1 from matching "12-x.json". With both "3-a.json"
        // and "3-b.json" present, the ordinal sort picks "3-a.json" whatever order the folder
        // lists them in.
        string? file = Directory.GetFiles(dir, buildIndex + "-*.json").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
        if (file != null)
        {
            found[buildIndex] = file;
        }
        else
        {
            found.Remove(buildIndex);
        }

        return file;
    }

    /// <summary>
    /// Starts preparing the scene of a build index off the main thread (its file parsed, its assets loaded), unless it
    /// is being prepared already or there is no such scene; its load takes the preparation over. Main thread.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        string? file = FindSceneFile(buildIndex);
        if (file != null && !prepared.ContainsKey(file))
        {
            prepared[file] = ScenePreparation.Start(file, assets, registry);
        }
    }

    /// <summary>Whether the scene of a build index can be loaded without waiting for its preparation. Main thread.</summary>
    public bool IsReady(int buildIndex)
    {
        string? file = FindSceneFile(buildIndex);
        // A missing scene counts as ready, so a caller that waits for this goes on to the load and
        // gets its exception instead of waiting forever. A scene that was never prepared is ready
        // too, since LoadFile then reads it on the spot.
        return file == null || !prepared.TryGetValue(file, out ScenePreparation? p) || p.IsDone;
    }

    /// <summary>Loads the scene of a build index into the world (after the caller unloaded the old one).</summary>
    public IReadOnlyList<SceneObject> LoadBuildIndex(World world, int buildIndex)
    {
        string file = FindSceneFile(buildIndex) ?? throw new SceneLoadException($"there is no scene with build index {buildIndex} in {Path.Combine(assets.Root, "scenes")}");
        return LoadFile(world, file);
    }

    public IReadOnlyList<SceneObject> LoadFile(World world, string file)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(file);
        // The entry is removed before its document is asked for, so a preparation serves one load
        // at most. If it gives no document, control falls through to the plain read below, which
        // reports what is wrong with the file.
        if (prepared.Remove(file, out ScenePreparation? preparation) && preparation.TakeDocument() is JsonDocument ready)
        {
            // The document must stay open until Load returns, because the queued components hold
            // JsonElements that read from it.
            using (ready)
            {
                return Load(world, ready.RootElement, file);
            }
        }

        string text;
        try
        {
            text = DataFile.ReadAllText(file, MaxSceneBytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw new SceneLoadException($"cannot read scene: {e.Message}", e);
        }

        JsonDocument doc;
        try
        {
            doc = Parse(text);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException($"{file}: malformed JSON: {e.Message}", e);
        }

        using (doc)
        {
            return Load(world, doc.RootElement, file);
        }
    }

    /// <summary>Parses a scene file's text (comments and trailing commas allowed).</summary>
    public static JsonDocument Parse(string text)
        => JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    private IReadOnlyList<SceneObject> Load(World world, JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new SceneLoadException($"{file}: a scene is an object with an \"objects\" array");
        }

        // A missing index, or a number that does not fit an int, becomes -1, meaning the file
        // names no index: the active index then stays as it is.
        int buildIndex = root.TryGetProperty("buildIndex", out JsonElement bi) && bi.TryGetInt32(out int b) ? b : -1;
        var built = new List<SceneObject>();
        var pending = new List<(Component C, JsonElement Json, string Path)>();
        // The earlier value is put back in the finally block, so a load that runs inside another
        // does not clear the flag for the outer one.
        bool wasLoading = world.Loading;
        world.Loading = true;
        world.LoadingSceneIndex = buildIndex >= 0 ? buildIndex : world.ActiveSceneIndex;
        try
        {
            // All objects are built before any setting is applied, so a component near the top of
            // the file can refer to an object declared further down.
            foreach (JsonElement o in objects.EnumerateArray())
            {
                BuildObject(world, o, null, file, built, pending);
            }

            var refs = new ReferenceResolver(world, built, file);
            var reader = new ValueReader(refs, assets, registry);
            foreach ((Component c, JsonElement json, string path) in pending)
            {
                ApplySettings(c, json, path, reader, file);
            }
        }
        catch
        {
            // Each object enters the list as soon as it is created, so one that failed halfway
            // through its own fields is removed as well. The flush carries the removals out before
            // the exception reaches the caller.
            foreach (SceneObject o in built)
            {
                SceneObject.Destroy(o);
            }

            world.FlushDestroyed();
            throw;
        }
        finally
        {
            world.Loading = wasLoading;
            world.LoadingSceneIndex = null;
        }

        // The loaded scene is the active one (a scene file started by path names its own build index).
        if (buildIndex >= 0)
        {
            world.ActiveSceneIndex = buildIndex;
        }

        // This comes after the finally block, so components are created with their settings
        // applied, references resolved, the loading flag restored and the new active index in
        // place.
        world.CreateAll(built);
        return built;
    }

    /// <summary>
    /// Builds one object, then its components, then its children by recursion, so parents stand
    /// before their descendants in both lists. For a Root holding a Child, built is Root, Child.
    /// Roots pass a null parent.
    /// </summary>
    private void BuildObject(World world, JsonElement o, SceneObject? parent, string file, List<SceneObject> built, List<(Component, JsonElement, string)> pending)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw new SceneLoadException($"{file}: {(parent == null ? "" : parent.transform.Path + "/")}<object>: an object must be a JSON object");
        }

        string name = o.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new SceneLoadException($"{file}: {(parent?.transform.Path ?? "")}/?: object without a \"name\"");
        var obj = new SceneObject(world, name);
        // Listed before anything below can throw, because the cleanup in Load removes only what
        // this list holds.
        built.Add(obj);
        if (parent != null)
        {
            obj.transform.SetParent(parent.transform, false);
        }

        // Taken after parenting, so it includes the ancestors, as in "/Root/Child". Error messages
        // and the queued components use it.
        string path = obj.transform.Path;
        foreach (JsonProperty p in o.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    // These three are handled outside the loop and are named here only so that the
                    // default case does not reject them.
                    case "name":
                    case "components":
                    case "children":
                        break;
                    case "tag":
                        // A JSON null gives the default tag; a value that is neither a string nor
                        // null throws and is reported by the catch below.
                        obj.tag = p.Value.GetString() ?? "Untagged";
                        break;
                    case "layer":
                        obj.layer = p.Value.GetInt32();
                        break;
                    case "active":
                        obj.SetActive(p.Value.GetBoolean());
                        break;
                    case "position":
                        obj.transform.localPosition = ValueReader.ReadVec3(p.Value);
                        break;
                    case "euler":
                        obj.transform.localRotation = Quat.Euler(ValueReader.ReadVec3(p.Value));
                        break;
                    case "scale":
                        obj.transform.localScale = ValueReader.ReadVec3(p.Value);
                        break;
                    default:
                        // SceneLoadException derives directly from Exception, so the filter below
                        // lets this one pass without wrapping it again.
                        throw new SceneLoadException($"{file}: {path}: unknown object property \"{p.Name}\"");
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
            {
                // The JSON getters throw InvalidOperationException for a wrong kind, such as
                // "layer": "3", and FormatException for a number that does not fit, such as
                // "layer": 1.5. Both gain the file, path and field here.
                throw new SceneLoadException($"{file}: {path}: field \"{p.Name}\": {e.Message}", e);
            }
        }

        if (o.TryGetProperty("components", out JsonElement comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw new SceneLoadException($"{file}: {path}: field \"components\": must be an array");
            }

            foreach (JsonElement c in comps.EnumerateArray())
            {
                string type = c.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new SceneLoadException($"{file}: {path}: component without a \"type\"");
                Type ct = registry.Find(type) ?? throw new SceneLoadException($"{file}: {path}: field \"type\": unknown component type '{type}'");
                // The registry admits only concrete Component types with a public parameterless
                // constructor, which this call and cast rely on. Creation is deferred because the
                // component has no settings yet.
                Component comp = obj.AddComponent((Component)Activator.CreateInstance(ct)!, deferCreate: true);
                pending.Add((comp, c, path));
            }
        }

        if (o.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new SceneLoadException($"{file}: {path}: field \"children\": must be an array");
            }

            foreach (JsonElement ch in children.EnumerateArray())
            {
                BuildObject(world, ch, obj, file, built, pending);
            }
        }
    }

    private static void ApplySettings(Component c, JsonElement json, string path, ValueReader reader, string file)
    {
        IReadOnlyDictionary<string, SettingMember> members = ComponentSettings.Of(c.GetType());
        string typeName = c.GetType().Name;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (p.Name == "type")
            {
                continue;
            }

            // A component that declares its own "enabled" setting takes precedence and goes
            // through the ordinary route below; otherwise the key sets the base switch.
            if (p.Name == "enabled" && !members.ContainsKey("enabled"))
            {
                c.enabled = p.Value.ValueKind == JsonValueKind.True;
                continue;
            }

            if (!members.TryGetValue(p.Name, out SettingMember? m))
            {
                throw new SceneLoadException($"{file}: {path}: {typeName}: unknown field \"{p.Name}\"");
            }

            try
            {
                m.Set(c, reader.Read(m.Type, p.Value));
            }
            catch (Exception e) when (e is InvalidDataException or FileNotFoundException or FormatException or InvalidOperationException or JsonException or ArgumentException)
            {
                // A broken reference arrives here as the InvalidDataException thrown by
                // ReferenceResolver.Resolve, and leaves naming the object, component and field
                // that held it.
                throw new SceneLoadException($"{file}: {path}: {typeName}: field \"{p.Name}\": {e.Message}", e);
            }
        }
    }
}
