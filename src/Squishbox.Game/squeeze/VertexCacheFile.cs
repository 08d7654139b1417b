using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Reads and writes the vertex cache JSON (<c>{"meshVertexCount": N, "entries": [...]}</c>) and checks a cache
/// before the simulation trusts it: a bad index would otherwise make the job read or write outside its arrays.
/// </summary>
public static class VertexCacheFile
{
    /// <summary>A parsed cache: the entries and the vertex count of the mesh they were baked from.</summary>
    public sealed record Contents(int MeshVertexCount, VertexCache[] Entries)
    {
        /// <summary>For each mesh vertex, the entry that covers it, or −1 for none (as <see cref="MapMeshVertices"/> fills it).</summary>
        public int[] EntryOfMeshVertex()
        {
            var entryOf = new int[MeshVertexCount];
            MapMeshVertices(Entries, entryOf);
            return entryOf;
        }
    }

    /// <summary>
    /// Fills <paramref name="entryOf"/> with the entry that covers each mesh vertex, −1 for a vertex no entry covers:
    /// entries in cache order, each its index and then its copies, so a mesh index that two entries cover takes the
    /// later one. Every mesh index must lie inside <paramref name="entryOf"/> (a checked cache's do).
    /// </summary>
    public static void MapMeshVertices(ReadOnlySpan<VertexCache> entries, Span<int> entryOf)
    {
        entryOf.Fill(-1);
        for (int e = 0; e < entries.Length; e++)
        {
            entryOf[entries[e].index] = e;
            foreach (int d in entries[e].duplicatedMeshIndexes ?? [])
            {
                entryOf[d] = e;
            }
        }
    }

    /// <summary>Reads and checks a cache file; throws <see cref="InvalidDataException"/> naming the file and the first bad entry.</summary>
    public static Contents Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: cannot read vertex cache: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses and checks cache JSON; <paramref name="source"/> names it in errors.</summary>
    public static Contents Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: vertex cache is not valid JSON: {e.Message}", e);
        }

        using (doc)
        {
            return FromJson(doc.RootElement, source);
        }
    }

    /// <summary>Reads a cache from an already parsed JSON object and checks it.</summary>
    public static Contents FromJson(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{source}: vertex cache must be a JSON object");
        }

        if (!root.TryGetProperty("meshVertexCount", out JsonElement countEl) || !countEl.TryGetInt32(out int meshCount) || meshCount < 0)
        {
            throw new InvalidDataException($"{source}: vertex cache needs a non-negative integer \"meshVertexCount\"");
        }

        if (!root.TryGetProperty("entries", out JsonElement entriesEl) || entriesEl.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{source}: vertex cache needs an \"entries\" array");
        }

        var entries = new VertexCache[entriesEl.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in entriesEl.EnumerateArray())
        {
            entries[i] = ReadEntry(e, source, i);
            i++;
        }

        var contents = new Contents(meshCount, entries);
        Check(contents, source);
        return contents;
    }

    private static VertexCache ReadEntry(JsonElement e, string source, int i)
    {
        string where = $"{source}: entry {i}";
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} is not an object");
        }

        var entry = new VertexCache
        {
            position = ReadVec3(e, "position", where),
            index = e.TryGetProperty("index", out JsonElement ix) && ix.TryGetInt32(out int v) ? v : throw new InvalidDataException($"{where}: \"index\" must be an integer"),
            duplicatedMeshIndexes = ReadInts(e, "duplicatedMeshIndexes", where),
            neighboursCacheIndexes = ReadInts(e, "neighboursCacheIndexes", where),
        };
        return entry;
    }

    private static Vec3 ReadVec3(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out JsonElement a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3)
        {
            throw new InvalidDataException($"{where}: \"{name}\" must be an array of three numbers");
        }

        // A number beyond a float's range reads as infinity, which would spread through the whole squeeze.
        var v = new Vec3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
        if (!float.IsFinite(v.x) || !float.IsFinite(v.y) || !float.IsFinite(v.z))
        {
            throw new InvalidDataException($"{where}: \"{name}\" {a.GetRawText()} is not three finite numbers");
        }

        return v;
    }

    private static int[] ReadInts(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out JsonElement a))
        {
            return [];
        }

        if (a.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{where}: \"{name}\" must be an array of integers");
        }

        var r = new int[a.GetArrayLength()];
        int k = 0;
        foreach (JsonElement n in a.EnumerateArray())
        {
            if (!n.TryGetInt32(out r[k++]))
            {
                throw new InvalidDataException($"{where}: \"{name}\" must be an array of integers");
            }
        }

        return r;
    }

    /// <summary>
    /// Refuses a cache with any mesh index outside [0, meshVertexCount) or any neighbour outside the cache,
    /// naming the first bad entry. A mesh vertex that no entry covers is allowed (it is written at the origin).
    /// </summary>
    public static void Check(Contents cache, string source)
    {
        ArgumentNullException.ThrowIfNull(cache);
        int n = cache.Entries.Length;
        for (int i = 0; i < n; i++)
        {
            ref readonly VertexCache e = ref cache.Entries[i];
            if ((uint)e.index >= (uint)cache.MeshVertexCount)
            {
                throw new InvalidDataException($"{source}: entry {i}: mesh index {e.index} is outside the mesh's {cache.MeshVertexCount} vertices");
            }

            foreach (int d in e.duplicatedMeshIndexes ?? [])
            {
                if ((uint)d >= (uint)cache.MeshVertexCount)
                {
                    throw new InvalidDataException($"{source}: entry {i}: duplicated mesh index {d} is outside the mesh's {cache.MeshVertexCount} vertices");
                }
            }

            foreach (int nb in e.neighboursCacheIndexes ?? [])
            {
                if ((uint)nb >= (uint)n)
                {
                    throw new InvalidDataException($"{source}: entry {i}: neighbour {nb} is outside the cache's {n} entries");
                }
            }
        }
    }

    /// <summary>Writes a cache as compact, stable JSON (same bytes for the same cache).</summary>
    public static void Write(string path, Contents cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("meshVertexCount", cache.MeshVertexCount);
            w.WriteStartArray("entries");
            foreach (VertexCache e in cache.Entries)
            {
                w.WriteStartObject();
                w.WriteStartArray("position");
                w.WriteRawValue(F(e.position.x));
                w.WriteRawValue(F(e.position.y));
                w.WriteRawValue(F(e.position.z));
                w.WriteEndArray();
                w.WriteNumber("index", e.index);
                w.WriteStartArray("duplicatedMeshIndexes");
                foreach (int d in e.duplicatedMeshIndexes ?? [])
                {
                    w.WriteNumberValue(d);
                }

                w.WriteEndArray();
                w.WriteStartArray("neighboursCacheIndexes");
                foreach (int nb in e.neighboursCacheIndexes ?? [])
                {
                    w.WriteNumberValue(nb);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        File.WriteAllBytes(path, stream.ToArray());
    }

    // Round-trip float text, so a cache read back equals the mesh positions bit for bit.
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>
/// Lets scene files name a vertex cache: <c>"verticesCache": {"asset": "caches/toy0_cat.json"}</c>. The component
/// holds only the entries; the file and the vertex count it was baked for stay known here, so the squeezer can
/// refuse a cache made for another mesh and name the file.
/// </summary>
public static class VertexCacheAssets
{
    private static readonly ConditionalWeakTable<VertexCache[], Source> Sources = [];

    [Squishbox.Platform.AssetLoader]
    public static VertexCache[] Load(string fullPath, string? item)
    {
        VertexCacheFile.Contents contents = VertexCacheFile.Read(fullPath);
        Sources.AddOrUpdate(contents.Entries, new Source(fullPath, contents.MeshVertexCount));
        return contents.Entries;
    }

    /// <summary>The file a loaded cache came from and the mesh vertex count it was baked for; null for a cache made in code.</summary>
    public static Source? SourceOf(VertexCache[] entries) => Sources.TryGetValue(entries, out Source? s) ? s : null;

    /// <summary>Where a loaded cache came from.</summary>
    public sealed record Source(string File, int MeshVertexCount);
}
