using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Squishbox.Forge.Release;

/// <summary>
/// Packs one published build into the archive a player downloads. Linux: <c>squishbox-VERSION-linux-x64/</c> with
/// the menu entry and <c>install.sh</c> beside the build; Windows: the build in one folder; macOS: <c>Squishbox.app</c>
/// (Info.plist with the version, the build with its assets in Contents/MacOS, the icon in Contents/Resources).
/// Executables, native libraries and scripts keep their execute permission in both archive kinds.
/// </summary>
public static partial class ReleaseArchive
{
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>Writes the archive into <paramref name="outDir"/> and returns its path; throws <see cref="InvalidDataException"/> for an incomplete build.</summary>
    public static string Write(ReleaseTarget target, string publishDir, string version, string packagingDir, string outDir)
    {
        ArgumentNullException.ThrowIfNull(target);
        Check(target, publishDir);
        List<(string Path, byte[]? Data, string? Source, bool Runs)> files = Layout(target, publishDir, version, packagingDir);
        Directory.CreateDirectory(outDir);
        string archive = Path.Combine(outDir, target.ArchiveName(version));
        if (target.Layout == ReleaseLayout.LinuxFolder)
        {
            WriteTarGz(archive, files);
        }
        else
        {
            WriteZip(archive, files);
        }

        return archive;
    }

    /// <summary>A build is complete when the executable, raylib for its platform and the game's scenes and icons are there.</summary>
    public static void Check(ReleaseTarget target, string publishDir)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (string needed in new[] { target.Executable, target.NativeLibrary, "assets/scenes/1-main.json", "assets/icons/squishbox-256.png" })
        {
            if (!File.Exists(Path.Combine(publishDir, needed)))
            {
                throw new InvalidDataException($"the {target.Rid} build in {publishDir} has no {needed}");
            }
        }
    }

    private static List<(string, byte[]?, string?, bool)> Layout(ReleaseTarget target, string publishDir, string version, string packagingDir)
    {
        var files = new List<(string, byte[]?, string?, bool)>();
        string root = target.Layout == ReleaseLayout.MacApp ? "Squishbox.app/Contents/MacOS" : $"squishbox-{version}-{target.Rid}";
        foreach (string file in Directory.EnumerateFiles(publishDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(publishDir, file).Replace('\\', '/');
            bool runs = rel == target.Executable || rel == target.NativeLibrary;
            files.Add(($"{root}/{rel}", null, file, runs));
        }

        switch (target.Layout)
        {
            case ReleaseLayout.LinuxFolder:
                files.Add(($"{root}/squishbox.desktop", null, Path.Combine(packagingDir, "linux", "squishbox.desktop"), false));
                files.Add(($"{root}/install.sh", null, Path.Combine(packagingDir, "linux", "install.sh"), true));
                break;
            case ReleaseLayout.MacApp:
                string plist = File.ReadAllText(Path.Combine(packagingDir, "macos", "Info.plist"))
                    .Replace("@SHORT_VERSION@", ShortVersion(version), StringComparison.Ordinal)
                    .Replace("@VERSION@", version, StringComparison.Ordinal);
                files.Add(("Squishbox.app/Contents/Info.plist", System.Text.Encoding.UTF8.GetBytes(plist), null, false));
                files.Add(("Squishbox.app/Contents/Resources/squishbox.icns", null, Path.Combine(publishDir, "assets", "icons", "squishbox.icns"), false));
                break;
        }

        return files;
    }

    /// <summary>The three numbers macOS shows ("1.2.1" of "1.2.1-alpha.0.5").</summary>
    public static string ShortVersion(string version) => ThreeNumbers().Match(version) is { Success: true } m ? m.Value : "0.0.0";

    private static void WriteTarGz(string archive, List<(string Path, byte[]? Data, string? Source, bool Runs)> files)
    {
        using var fs = File.Create(archive);
        using var gz = new GZipStream(fs, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Pax);
        foreach (string dir in Folders(files.Select(f => f.Path)))
        {
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, dir + "/") { Mode = Runnable | UnixFileMode.UserExecute });
        }

        foreach ((string path, byte[]? data, string? source, bool runs) in files)
        {
            using Stream content = data != null ? new MemoryStream(data) : File.OpenRead(source!);
            var entry = new PaxTarEntry(TarEntryType.RegularFile, path) { Mode = runs ? Runnable : Plain, DataStream = content };
            tar.WriteEntry(entry);
        }
    }

    private static void WriteZip(string archive, List<(string Path, byte[]? Data, string? Source, bool Runs)> files)
    {
        using var fs = File.Create(archive);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        foreach ((string path, byte[]? data, string? source, bool runs) in files)
        {
            ZipArchiveEntry entry = zip.CreateEntry(path, CompressionLevel.SmallestSize);
            // Unix file type and permissions in the high half, as unzip and the macOS Archive Utility read them.
            entry.ExternalAttributes = (int)((0x8000u | (uint)(runs ? Runnable : Plain)) << 16);
            using Stream to = entry.Open();
            if (data != null)
            {
                to.Write(data);
            }
            else
            {
                using FileStream from = File.OpenRead(source!);
                from.CopyTo(to);
            }
        }
    }

    private static IEnumerable<string> Folders(IEnumerable<string> paths)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string p in paths)
        {
            for (int i = p.IndexOf('/', StringComparison.Ordinal); i > 0; i = p.IndexOf('/', i + 1))
            {
                seen.Add(p[..i]);
            }
        }

        return seen;
    }

    [GeneratedRegex(@"^\d+\.\d+\.\d+")]
    private static partial Regex ThreeNumbers();
}
