using Squishbox.Engine.Files;

namespace Squishbox.Import;

/// <summary>
/// Where a player's toys live. The toy folder (<c>$XDG_DATA_HOME/squishbox/toys/</c>, default
/// <c>~/.local/share/squishbox/toys/</c>; <c>%APPDATA%\Squishbox\toys</c>; <c>~/Library/Application
/// Support/Squishbox/toys</c>) holds the models the game reads at every start: those put there by hand, and copies
/// of the models dropped on the window. A toy removed from the gallery is moved into its <c>removed</c> folder (never
/// deleted: it is the player's file). The made toys are kept in the cache folder (<c>$XDG_CACHE_HOME/squishbox/toys/</c>,
/// default <c>~/.cache/squishbox/toys/</c>; <c>%LOCALAPPDATA%\Squishbox\cache\toys</c>;
/// <c>~/Library/Caches/Squishbox/toys</c>).
/// </summary>
public static class ToyFolders
{
    /// <summary>The toy folder's folder of removed toys, which is not read.</summary>
    public const string RemovedFolder = "removed";

    /// <summary>The player's toy folder (it may not exist yet).</summary>
    public static string Toys() => Path.Combine(UserFolders.Data(), "toys");

    /// <summary>The folder the made toys are kept in (it may not exist yet).</summary>
    public static string Cache() => Path.Combine(UserFolders.Cache(), "toys");

    /// <summary>
    /// The models in <paramref name="folder"/>: its <c>.glb</c> and <c>.gltf</c> files and those one folder down (a
    /// model with its buffers and textures in a folder of its own), but not the removed ones; by name.
    /// </summary>
    public static IReadOnlyList<string> ModelsIn(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (FileKinds.Of(folder) != FileKind.Folder)
        {
            return [];
        }

        var models = new List<string>();
        try
        {
            models.AddRange(Directory.EnumerateFiles(folder).Where(ModelFileCheck.IsModelName));
            foreach (string sub in Directory.EnumerateDirectories(folder))
            {
                if (Path.GetFileName(sub) != RemovedFolder)
                {
                    models.AddRange(Directory.EnumerateFiles(sub).Where(ModelFileCheck.IsModelName));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has no toys to offer; the models found so far still count.
        }

        return [.. models.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Copies a dropped model and the files it read (<paramref name="files"/>: real paths, the model first) into the
    /// toy folder, so it is there at the next start: a model alone as itself, a model with files beside it into a
    /// folder of its own, keeping their layout. A model already there with the same bytes is not copied again.
    /// Returns the copy's path.
    /// </summary>
    /// <exception cref="IOException">The toy folder cannot be written.</exception>
    public static string Keep(string toyFolder, IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        string model = files[0];
        string from = Path.GetDirectoryName(model)!;
        Directory.CreateDirectory(toyFolder);
        string name = Path.GetFileName(model);
        foreach (string existing in ModelsIn(toyFolder))
        {
            if (Path.GetFileName(existing) == name && SameBytes(existing, model) && files.Skip(1).All(f => SameBytes(Path.Combine(Path.GetDirectoryName(existing)!, Path.GetRelativePath(from, f)), f)))
            {
                return existing;
            }
        }

        if (files.Count == 1)
        {
            string target = Unique(toyFolder, Path.GetFileNameWithoutExtension(name), Path.GetExtension(name));
            File.Copy(model, target);
            return target;
        }

        return CopyModel(files, Unique(toyFolder, Path.GetFileNameWithoutExtension(name), ""));
    }

    /// <summary>
    /// Copies a model and the files it read (<paramref name="files"/>: real paths, the model first) into
    /// <paramref name="folder"/>, keeping their layout beside the model; returns the copy of the model.
    /// </summary>
    public static string CopyModel(IReadOnlyList<string> files, string folder)
    {
        ArgumentNullException.ThrowIfNull(files);
        string from = Path.GetDirectoryName(files[0])!;
        foreach (string f in files)
        {
            string to = Path.Combine(folder, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, overwrite: true);
        }

        return Path.Combine(folder, Path.GetFileName(files[0]));
    }

    /// <summary>
    /// Moves a model of the toy folder (and, for one in a folder of its own, that folder) into the removed folder.
    /// A model elsewhere is left alone. Returns where it went, or null when it was not in the toy folder.
    /// </summary>
    /// <exception cref="IOException">It cannot be moved.</exception>
    public static string? Remove(string toyFolder, string model)
    {
        string folder = Path.GetFullPath(toyFolder), file = Path.GetFullPath(model);
        string? parent = Path.GetDirectoryName(file);
        if (parent == null || !ContainedPath.IsInside(folder, file))
        {
            return null;
        }

        string removed = Path.Combine(folder, RemovedFolder);
        Directory.CreateDirectory(removed);
        if (Path.GetFullPath(parent) == folder)
        {
            string to = Unique(removed, Path.GetFileNameWithoutExtension(file), Path.GetExtension(file));
            File.Move(file, to);
            return to;
        }

        string target = Unique(removed, Path.GetFileName(parent), "");
        Directory.Move(parent, target);
        return target;
    }

    private static string Unique(string folder, string stem, string extension)
    {
        string path = Path.Combine(folder, stem + extension);
        for (int n = 2; FileKinds.Of(path) != FileKind.Absent; n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}{extension}");
        }

        return path;
    }

    private static bool SameBytes(string a, string b)
    {
        try
        {
            return DataFile.SameBytes(a, b);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
