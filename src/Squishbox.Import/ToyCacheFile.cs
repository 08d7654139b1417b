using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Squishbox.Engine.Files;
using Squishbox.Game.Gallery;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// A player's toy as the import made it, kept in the user's cache folder so the next start need not make it again:
/// one binary file per model, named by a hash of the model file's bytes and the mesh asked for
/// (<see cref="KeyOf"/>). It lists the other files the model read (buffers and textures beside it) with their hashes,
/// and counts only while they are unchanged. The file is the cache's, not the game's own: it is read as untrusted
/// (every count bounded by the bytes left, every index checked), and anything wrong with it only means the model is
/// imported again. Written whole or not at all.
/// </summary>
public static class ToyCacheFile
{
    /// <summary>Changes whenever the import makes a different toy from the same model, so old entries are not used.</summary>
    public const int FormatVersion = 2;

    private static readonly byte[] Magic = "SQBXTOY\n"u8.ToArray();

    /// <summary>The entry's name for a model's bytes and the mesh asked for.</summary>
    public static string KeyOf(ReadOnlySpan<byte> model, string? meshName)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"squishbox toy {FormatVersion}\n{meshName ?? ""}\n"));
        hash.AppendData(model);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>A file's SHA-256.</summary>
    public static byte[] HashOf(ReadOnlySpan<byte> bytes) => SHA256.HashData(bytes);

    /// <summary>Writes an entry: the toy, and the files beside the model it was made from (relative name, hash).</summary>
    public static void Write(string path, PlayerToy toy, IReadOnlyList<(string Name, byte[] Hash)> files)
    {
        ArgumentNullException.ThrowIfNull(toy);
        ArgumentNullException.ThrowIfNull(files);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, stream =>
        {
            using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(files.Count);
            foreach ((string name, byte[] hash) in files)
            {
                w.Write(name);
                w.Write(hash);
            }

            w.Write(toy.Mesh.name);
            WriteMesh(w, toy.Mesh, full: true);
            WriteMesh(w, toy.CollisionMesh, full: false);
            w.Write(toy.Mesh.vertexCount);
            w.Write(toy.Cache.Length);
            foreach (VertexCache e in toy.Cache)
            {
                WriteVec(w, e.position);
                w.Write(e.index);
                WriteInts(w, e.duplicatedMeshIndexes);
                WriteInts(w, e.neighboursCacheIndexes);
            }

            foreach (KeyValuePair<string, float> f in toy.Settings.Fields)
            {
                w.Write(f.Value);
            }

            WriteTexture(w, toy.Texture);
            WriteTexture(w, toy.Thumbnail);
        });
    }

    /// <summary>
    /// The toy kept at <paramref name="path"/> for the model <paramref name="modelPath"/>, or null when there is none,
    /// it is damaged, or a file it was made from has changed since (<paramref name="why"/> says which);
    /// <paramref name="besides"/>: the real paths of the files beside the model it was made from.
    /// </summary>
    public static PlayerToy? TryRead(string path, string modelPath, out IReadOnlyList<string> besides, out string? why)
    {
        why = null;
        var found = new List<string>();
        besides = found;
        if (FileKinds.Of(path) != FileKind.Regular)
        {
            return null;
        }

        try
        {
            byte[] bytes = DataFile.ReadAllBytes(path, Engine.Assets.GltfFile.MaxFileBytes * 4);
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            var reader = new Reader(r, bytes.Length);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != FormatVersion)
            {
                why = "it is of another kind or version";
                return null;
            }

            string folder = Path.GetDirectoryName(Path.GetFullPath(modelPath))!;
            int files = reader.Count(34);
            for (int i = 0; i < files; i++)
            {
                string name = r.ReadString();
                byte[] hash = r.ReadBytes(32);
                string file = ContainedPath.Resolve(folder, name, "the cache names");
                if (DataFile.Unreadable(file) != null || !HashOf(DataFile.ReadAllBytes(file, Engine.Assets.GltfFile.MaxFileBytes)).AsSpan().SequenceEqual(hash))
                {
                    why = $"{name} beside the model has changed";
                    return null;
                }

                found.Add(file);
            }

            string meshName = r.ReadString();
            Mesh mesh = reader.Mesh(full: true);
            mesh.name = meshName;
            Mesh collision = reader.Mesh(full: false);
            int meshVertices = r.ReadInt32();
            var entries = new VertexCache[reader.Count(20)];
            for (int i = 0; i < entries.Length; i++)
            {
                entries[i] = new VertexCache { position = reader.Vec(), index = r.ReadInt32(), duplicatedMeshIndexes = reader.Ints(), neighboursCacheIndexes = reader.Ints() };
            }

            VertexCacheFile.Check(new VertexCacheFile.Contents(meshVertices, entries), path);
            if (meshVertices != mesh.vertexCount)
            {
                throw new InvalidDataException($"{path}: its cache is for {meshVertices} vertices, its mesh has {mesh.vertexCount}");
            }

            var settings = new SqueezeSettings(reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float(), reader.Float());
            Texture? texture = reader.Texture(meshName);
            Texture thumbnail = reader.Texture(meshName + " thumbnail") ?? throw new InvalidDataException($"{path}: no thumbnail");
            return new PlayerToy(Path.GetFileName(modelPath), Path.GetFullPath(modelPath), mesh, collision, texture, thumbnail, entries, settings);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or FormatException or DecoderFallbackException)
        {
            why = e.Message;
            return null;
        }
    }

    private static void WriteMesh(BinaryWriter w, Mesh mesh, bool full)
    {
        w.Write(mesh.vertexCount);
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            WriteVec(w, mesh.vertices[i]);
            if (full)
            {
                WriteVec(w, mesh.normals[i]);
                w.Write(mesh.uv[i].x);
                w.Write(mesh.uv[i].y);
                Color c = mesh.colors[i];
                w.Write(c.r);
                w.Write(c.g);
                w.Write(c.b);
                w.Write(c.a);
            }
        }

        WriteInts(w, mesh.triangles);
    }

    private static void WriteVec(BinaryWriter w, Vec3 v)
    {
        w.Write(v.x);
        w.Write(v.y);
        w.Write(v.z);
    }

    private static void WriteInts(BinaryWriter w, int[]? values)
    {
        values ??= [];
        w.Write(values.Length);
        foreach (int v in values)
        {
            w.Write(v);
        }
    }

    private static void WriteTexture(BinaryWriter w, Texture? texture)
    {
        if (texture == null)
        {
            w.Write(0);
            w.Write(0);
            return;
        }

        w.Write(texture.width);
        w.Write(texture.height);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(texture.Pixels);
        }

        w.Write((int)packed.Length);
        w.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>Reads counted arrays without ever allocating more than the bytes left could hold.</summary>
    private sealed class Reader(BinaryReader r, long length)
    {
        public int Count(int bytesEach)
        {
            int n = r.ReadInt32();
            if (n < 0 || (long)n * bytesEach > length - r.BaseStream.Position)
            {
                throw new InvalidDataException($"a count of {n} is more than the file holds");
            }

            return n;
        }

        public float Float()
        {
            float f = r.ReadSingle();
            return float.IsFinite(f) ? f : throw new InvalidDataException("a number that is not finite");
        }

        public Vec3 Vec() => new(Float(), Float(), Float());

        public int[] Ints()
        {
            var a = new int[Count(4)];
            for (int i = 0; i < a.Length; i++)
            {
                a[i] = r.ReadInt32();
            }

            return a;
        }

        public Mesh Mesh(bool full)
        {
            int n = Count(full ? 48 : 12);
            var v = new Vec3[n];
            var normals = full ? new Vec3[n] : [];
            var uv = full ? new Vec2[n] : [];
            var colors = full ? new Color[n] : [];
            for (int i = 0; i < n; i++)
            {
                v[i] = Vec();
                if (full)
                {
                    normals[i] = Vec();
                    uv[i] = new Vec2(Float(), Float());
                    colors[i] = new Color(Float(), Float(), Float(), Float());
                }
            }

            int[] triangles = Ints();
            if (triangles.Length % 3 != 0 || triangles.Any(t => (uint)t >= (uint)n))
            {
                throw new InvalidDataException("a triangle outside its mesh");
            }

            var mesh = new Mesh { vertices = v, triangles = triangles, uv = uv, colors = colors };
            if (full)
            {
                mesh.normals = normals;
            }
            else
            {
                mesh.RecalculateNormals();
            }

            mesh.RecalculateBounds();
            return mesh;
        }

        public Texture? Texture(string name)
        {
            int w = r.ReadInt32(), h = r.ReadInt32();
            if (w == 0 && h == 0)
            {
                return null;
            }

            if (w <= 0 || h <= 0 || w > Engine.Assets.ImageDecoder.MaxSide || h > Engine.Assets.ImageDecoder.MaxSide)
            {
                throw new InvalidDataException($"a texture of {w} × {h}");
            }

            int packed = Count(1);
            var pixels = new byte[w * h * 4];
            using var z = new ZLibStream(new MemoryStream(r.ReadBytes(packed)), CompressionMode.Decompress);
            z.ReadExactly(pixels);
            return new Texture(w, h, pixels, name);
        }
    }
}
