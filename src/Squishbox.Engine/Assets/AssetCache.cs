using System.Collections.Concurrent;
using System.Reflection;
using Squishbox.Engine.Files;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;
using Squishbox.Platform;

namespace Squishbox.Engine.Assets;

/// <summary>
/// Loads assets named in scene data (<c>"models/toy0_cat.glb#Body"</c>) once and hands out the same instance for the
/// rest of the run. Meshes, whole models, textures, sprites, sounds, shaders and fonts are known here; other types
/// come from <see cref="AssetLoaderAttribute"/> methods of the registered assemblies. A model file that several assets
/// come from is read and parsed once. Any thread may load (scenes are prepared in the background): each asset is
/// loaded by one thread while others asking for it wait; a load that fails is not kept, so the next asks again.
/// </summary>
public sealed class AssetCache
{
    /// <summary>The largest asset file of any kind (models, images, sounds, caches) that is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // A shader's source is a few kilobytes; anything much larger is not one.
    private const long MaxShaderBytes = 1024 * 1024;

    private readonly ConcurrentDictionary<(Type, string), Lazy<object>> loaded = new();
    private readonly ConcurrentDictionary<string, Lazy<ModelRoot>> models = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, MethodInfo> customLoaders = [];

    public AssetCache(string root, IEnumerable<Assembly> assemblies)
    {
        Root = root;
        foreach (Assembly a in assemblies)
        {
            foreach (Type t in a.GetTypes())
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                {
                    if (m.GetCustomAttribute<AssetLoaderAttribute>() != null)
                    {
                        customLoaders[m.ReturnType] = m;
                    }
                }
            }
        }
    }

    /// <summary>The assets folder paths are relative to.</summary>
    public string Root { get; }

    public static bool IsAssetType(Type t) =>
        t == typeof(Platform.Mesh) || t == typeof(Texture) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Shader) || t == typeof(Font)
        || t == typeof(ModelAsset);

    public bool CanLoad(Type t) => IsAssetType(t) || customLoaders.ContainsKey(t);

    /// <summary>Loads (or returns the cached) asset; throws <see cref="FileNotFoundException"/> or <see cref="InvalidDataException"/>.</summary>
    public object Load(Type type, string reference)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(reference);
        Lazy<object> entry = loaded.GetOrAdd((type, reference), static (key, cache) => new Lazy<object>(() => cache.LoadNew(key.Item1, key.Item2), LazyThreadSafetyMode.ExecutionAndPublication), this);
        try
        {
            return entry.Value;
        }
        catch
        {
            loaded.TryRemove(new KeyValuePair<(Type, string), Lazy<object>>((type, reference), entry));
            throw;
        }
    }

    /// <summary>Whether the asset has been loaded already (a later <see cref="Load"/> of it costs nothing).</summary>
    public bool IsLoaded(Type type, string reference)
        => loaded.TryGetValue((type, reference), out Lazy<object>? entry) && entry.IsValueCreated;

    /// <summary>An asset reference's file (relative to <see cref="Root"/>) and the item after its <c>#</c>, if any.</summary>
    public static (string File, string? Item) Split(string reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        int hash = reference.IndexOf('#', StringComparison.Ordinal);
        return hash >= 0 ? (reference[..hash], reference[(hash + 1)..]) : (reference, null);
    }

    private object LoadNew(Type type, string reference)
    {
        (string rel, string? item) = Split(reference);
        // By real path, links followed: neither "../", a sibling folder named alike, an absolute path nor a link leads out.
        string full = ContainedPath.Resolve(Root, rel, "asset");

        object result;
        if (type == typeof(Shader))
        {
            string name = Path.GetFileNameWithoutExtension(rel);
            string dir = Path.GetDirectoryName(full) ?? Root;
            if (!File.Exists(Path.Combine(dir, name + ".fs")) && !File.Exists(Path.Combine(dir, name + ".vs")))
            {
                throw new FileNotFoundException($"missing shader '{reference}' (no {name}.vs or {name}.fs)", full);
            }

            // A fragment shader whose text says "blend: transparent" is drawn blended, after the opaque geometry;
            // "blend: additive" likewise, adding its light to what is behind (it can only brighten).
            string fs = Path.Combine(dir, name + ".fs");
            string text = File.Exists(fs) ? DataFile.ReadAllText(fs, MaxShaderBytes) : "";
            bool additive = text.Contains("blend: additive", StringComparison.Ordinal);
            bool blended = item == "transparent" || additive || text.Contains("blend: transparent", StringComparison.Ordinal);
            result = new Shader(name) { Transparent = blended, Additive = additive };
        }
        else
        {
            FileKind kind = FileKinds.Of(full);
            if (DataFile.Unreadable(kind) is string why)
            {
                throw kind == FileKind.Absent
                    ? new FileNotFoundException($"missing asset '{reference}' ({full})", full)
                    : new InvalidDataException($"asset '{reference}': {full} {why}");
            }

            long size = new FileInfo(full).Length;
            if (size > MaxFileBytes)
            {
                throw new InvalidDataException($"asset '{reference}': {full} has {size} bytes, more than the {MaxFileBytes} an asset file may have");
            }

            result = type switch
            {
                _ when type == typeof(Platform.Mesh) => FromModel(full, model => GlbReader.ReadMesh(model, full, item)),
                _ when type == typeof(Texture) => LoadTexture(full, item, reference),
                _ when type == typeof(Sprite) => new Sprite((Texture)Load(typeof(Texture), reference), reference),
                _ when type == typeof(AudioClip) => new AudioClip(Path.GetFileNameWithoutExtension(rel), WavLength(full), full),
                _ when type == typeof(Font) => new Font(full),
                _ when type == typeof(ModelAsset) => ReadModel(full),
                _ when customLoaders.TryGetValue(type, out MethodInfo? m) => InvokeCustom(m, full, item),
                _ => throw new InvalidDataException($"no loader for assets of type {type.Name}"),
            };
        }

        return result;
    }

    private ModelAsset ReadModel(string full)
    {
        var shader = (Shader)Load(typeof(Shader), "shaders/toy");
        return FromModel(full, model => GlbReader.ReadModel(model, full, shader));
    }

    // Reads from a model file parsed once for the whole run; one reader at a time per file.
    private T FromModel<T>(string full, Func<ModelRoot, T> read)
    {
        Lazy<ModelRoot> file = models.GetOrAdd(full, static path => new Lazy<ModelRoot>(() => GlbReader.Open(path), LazyThreadSafetyMode.ExecutionAndPublication));
        ModelRoot model;
        try
        {
            model = file.Value;
        }
        catch
        {
            models.TryRemove(new KeyValuePair<string, Lazy<ModelRoot>>(full, file));
            throw;
        }

        lock (model)
        {
            return read(model);
        }
    }

    private static object InvokeCustom(MethodInfo m, string full, string? item)
    {
        try
        {
            return m.Invoke(null, [full, item]) ?? throw new InvalidDataException($"{full}: loader returned nothing");
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidDataException(e.InnerException.Message, e.InnerException);
        }
    }

    private Texture LoadTexture(string full, string? item, string reference)
    {
        Texture t = full.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)
            ? FromModel(full, model => GlbReader.ReadBaseColorTexture(model, full, item))
            : ImageDecoder.ReadTexture(full);
        t.name = reference;
        t.AssetPath = full;
        return t;
    }

    /// <summary>Length in seconds of a sound file: PCM WAV, or Ogg Vorbis.</summary>
    private static float WavLength(string full)
    {
        if (full.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            return (float)OggFile.Read(full).LengthSeconds;
        }

        if (!full.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{full}: only WAV and OGG sounds are supported");
        }

        return (float)WavFile.Read(full).LengthSeconds;
    }
}
