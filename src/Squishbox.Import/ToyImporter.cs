using System.Diagnostics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Files;
using Squishbox.Game.Gallery;
using Squishbox.Game.Squeeze;
using Squishbox.Import.Thumbnails;
using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// What one import gave: the toy, whether it came from the cache, how long it took, the files it was made from (the
/// model's real path first, then what lies beside it), and what went wrong on the side (the cache not written).
/// </summary>
public sealed record ToyImportResult(PlayerToy Toy, bool FromCache, TimeSpan Took, IReadOnlyList<string> Files, string? Warning = null);

/// <summary>
/// Makes a squishy toy of a glTF model made by another tool, as the built-in squishies are made: the model's mesh
/// (<see cref="PlayerModelReader"/>: every primitive of the largest mesh, or of the one named), fitted to the game's
/// frame and size (<see cref="ToyFitting"/>), split finer when it is coarse (<see cref="MeshDensifier"/>), welded and
/// linked by <see cref="VertexCacheBaker"/> (as <c>forge bake-cache</c> does), its squeeze settings chosen by
/// <see cref="SqueezeSettingsRule"/>, a simplified collision mesh, its base-colour texture (PNG or JPEG, through the
/// game's image decoder) and a thumbnail. The result is kept in the cache folder, keyed by the model's bytes, so the
/// next import of the same file is only a read. Safe to run on any thread; one import per instance at a time.
/// </summary>
public sealed class ToyImporter(string? cacheFolder)
{
    /// <summary>The most vertices a player's model may have.</summary>
    public const int MaxVertices = 200_000;

    /// <summary>The widest and tallest texture a toy keeps; a larger one is halved until it fits (a toy is never drawn bigger).</summary>
    public const int MaxTextureSide = 2048;

    /// <summary>Where the made toys are kept (null: nowhere).</summary>
    public string? CacheFolder { get; } = cacheFolder;

    /// <summary>Imports <paramref name="file"/>; throws <see cref="ToyImportException"/> naming it and the reason.</summary>
    /// <param name="file">The model file.</param>
    /// <param name="meshName">A node or mesh name (<c>--toy-mesh</c>), or null for the largest mesh.</param>
    /// <param name="progress">Told how far the import is, 0 to 1.</param>
    /// <param name="cancel">Stops the import between its steps.</param>
    public ToyImportResult Import(string file, string? meshName = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            return Make(file, meshName, progress, cancel);
        }
#pragma warning disable CA1031 // a model that breaks the import in a way nobody foresaw is still only that model's fault
        catch (Exception e) when (e is not (ToyImportException or OperationCanceledException or OutOfMemoryException))
#pragma warning restore CA1031
        {
            throw new ToyImportException(file, ToyImportProblem.Damaged, $"the import failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})", e);
        }
    }

    private ToyImportResult Make(string file, string? meshName, IProgress<float>? progress, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        string full = Path.GetFullPath(file);
        byte[] bytes = ModelFileCheck.Check(file);
        progress?.Report(0.02f);
        string? cachePath = CacheFolder != null ? Path.Combine(CacheFolder, ToyCacheFile.KeyOf(bytes, meshName) + ".toy") : null;
        if (cachePath != null && ToyCacheFile.TryRead(cachePath, full, out IReadOnlyList<string> besides, out _) is PlayerToy cached)
        {
            progress?.Report(1f);
            return new ToyImportResult(cached with { FileName = Path.GetFileName(file) }, true, clock.Elapsed, [ContainedPath.Real(full), .. besides]);
        }

        var read = new List<(string Path, byte[] Bytes)>();
        PlayerModelReader model = Step(file, ToyImportProblem.Damaged, () => PlayerModelReader.Open(full, bytes, meshName, (p, b) => read.Add((p, b))));
        if (model.VertexCount > MaxVertices)
        {
            throw new ToyImportException(file, ToyImportProblem.TooManyVertices, $"its mesh '{model.MeshName}' has {model.VertexCount:N0} vertices, more than the {MaxVertices:N0} a toy may have");
        }

        Mesh mesh = Step(file, ToyImportProblem.Damaged, model.ReadMesh);
        if (mesh.triangles.Length < 3)
        {
            throw new ToyImportException(file, ToyImportProblem.NoTriangles, $"its mesh '{model.MeshName}' has no triangles (points or lines only)");
        }

        Texture? texture = Step(file, ToyImportProblem.Texture, model.ReadBaseColorTexture);
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.2f);

        DropUnused(mesh);
        ToyFitting.Fit(mesh, file);
        Mesh collision = CollisionSimplifier.Simplify(mesh);
        float dentSize = ToyThickness.DentSize(collision);
        MeshDensifier.Split(mesh, MeshDensifier.RoundsFor(mesh, dentSize));
        mesh.name = model.MeshName;
        EnsureAttributes(mesh);
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.35f);

        VertexCacheFile.Contents cache = VertexCacheBaker.Bake(mesh.vertices.Select(v => new System.Numerics.Vector3(v.x, v.y, v.z)).ToArray(), mesh.triangles);
        WeldedNormals(mesh, cache);
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.6f);

        SqueezeSettings settings = SqueezeSettingsRule.For(mesh.vertices, mesh.triangles, dentSize);
        texture = texture != null ? Fitted(texture) : null;
        progress?.Report(0.7f);
        Texture thumbnail = ToyThumbnail.Of(mesh, texture, model.MeshName + " thumbnail");
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.9f);

        var toy = new PlayerToy(Path.GetFileName(file), full, mesh, collision, texture, thumbnail, cache.Entries, settings);
        string? warning = cachePath != null ? Keep(cachePath, toy, full, read) : null;
        progress?.Report(1f);
        return new ToyImportResult(toy, false, clock.Elapsed, [.. read.Select(f => f.Path).Distinct()], warning);
    }

    private static T Step<T>(string file, ToyImportProblem problem, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (FileNotFoundException e)
        {
            throw new ToyImportException(file, ToyImportProblem.Unreadable, Without(e.Message, file), e);
        }
        catch (InvalidDataException e)
        {
            string detail = Without(e.Message, file);
            ToyImportProblem kind = detail.StartsWith("no node or mesh named", StringComparison.Ordinal) || detail.StartsWith("the model has no mesh", StringComparison.Ordinal)
                ? ToyImportProblem.NoMesh
                : e.InnerException is ModelResourceException { IsImage: true } ? ToyImportProblem.Texture : problem;
            throw new ToyImportException(file, kind, detail, e);
        }
    }

    // The readers' messages start with the file's full path; the import's own line names the file already.
    private static string Without(string message, string file)
    {
        string full = Path.GetFullPath(file);
        foreach (string prefix in new[] { full + "#", full + ": ", file + ": " })
        {
            if (message.StartsWith(prefix, StringComparison.Ordinal))
            {
                string rest = message[prefix.Length..];
                int colon = prefix.EndsWith('#') ? rest.IndexOf(": ", StringComparison.Ordinal) : -1;
                return (colon >= 0 ? rest[(colon + 2)..] : rest).ReplaceLineEndings(" ");
            }
        }

        return message.ReplaceLineEndings(" ");
    }

    /// <summary>Drops vertices no triangle uses (a shared buffer's other parts, stray points): they would be squeezed for nothing.</summary>
    private static void DropUnused(Mesh mesh)
    {
        int[] t = mesh.triangles;
        var map = new int[mesh.vertexCount];
        Array.Fill(map, -1);
        int kept = 0;
        foreach (int i in t)
        {
            if (map[i] < 0)
            {
                map[i] = -2;
            }
        }

        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] == -2)
            {
                map[i] = kept++;
            }
        }

        if (kept == mesh.vertexCount)
        {
            return;
        }

        T[] Keep<T>(T[] a) => a.Length == map.Length ? [.. a.Where((_, i) => map[i] >= 0)] : a;
        mesh.vertices = Keep(mesh.vertices);
        mesh.normals = Keep(mesh.normals);
        mesh.uv = Keep(mesh.uv);
        mesh.colors = Keep(mesh.colors);
        mesh.tangents = [];
        mesh.triangles = [.. t.Select(i => map[i])];
        mesh.RecalculateBounds();
    }

    private static void EnsureAttributes(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (mesh.uv.Length != n)
        {
            mesh.uv = new Vec2[n];
        }

        if (mesh.colors.Length != n)
        {
            mesh.colors = [.. Enumerable.Repeat(Color.white, n)];
        }

        if (mesh.normals.Length != n)
        {
            mesh.normals = new Vec3[n];
        }

        // Blend shapes and tangents of the file do not follow the squeeze.
        mesh.BlendShapes.Clear();
        mesh.tangents = [];
    }

    /// <summary>Smooth normals over the welded surface (the squeeze redoes them as it dents), so seams do not show at rest or in the thumbnail.</summary>
    private static void WeldedNormals(Mesh mesh, VertexCacheFile.Contents cache)
    {
        // The cache is baked from this mesh, so it covers every vertex.
        int[] entryOf = cache.EntryOfMeshVertex();

        var sums = new Vec3[cache.Entries.Length];
        Vec3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vec3 face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            sums[entryOf[t[i]]] += face;
            sums[entryOf[t[i + 1]]] += face;
            sums[entryOf[t[i + 2]]] += face;
        }

        var normals = new Vec3[mesh.vertexCount];
        for (int i = 0; i < normals.Length; i++)
        {
            Vec3 s = sums[entryOf[i]];
            normals[i] = s.sqrMagnitude > 0 ? s.normalized : Vec3.up;
        }

        mesh.normals = normals;
    }

    /// <summary>The texture halved until it fits <see cref="MaxTextureSide"/>.</summary>
    private static Texture Fitted(Texture texture)
    {
        while (texture.width > MaxTextureSide || texture.height > MaxTextureSide)
        {
            (int w, int h) = ImageHalving.HalfSize(texture.width, texture.height);
            byte[] half = ImageHalving.Halved(texture.Pixels, texture.width, texture.height);
            texture = new Texture(w, h, half, texture.name);
        }

        return texture;
    }

    /// <summary>Writes the cache entry; a cache folder that cannot be written only means the next start imports again (the warning says so).</summary>
    private static string? Keep(string cachePath, PlayerToy toy, string model, List<(string Path, byte[] Bytes)> read)
    {
        string real = ContainedPath.Real(model);
        var files = read.Where(f => f.Path != real)
            .Select(f => (Path.GetRelativePath(Path.GetDirectoryName(real)!, f.Path).Replace('\\', '/'), ToyCacheFile.HashOf(f.Bytes)))
            .ToList();
        try
        {
            ToyCacheFile.Write(cachePath, toy, files);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot keep the toy made of {model} in the cache ({e.Message}); it is made again at the next start";
        }
    }
}
