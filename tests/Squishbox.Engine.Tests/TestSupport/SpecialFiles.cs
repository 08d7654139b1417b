using System.Diagnostics;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>Makes the things a careless path may name, inside a test's own folder: a pipe, a device node, a broken link.</summary>
internal static class SpecialFiles
{
    /// <summary>The kinds of non-file a path may name; every one must be refused and left as it is.</summary>
    public static TheoryData<string> Kinds => new() { "folder", "pipe", "device", "broken link" };

    /// <summary>
    /// Makes a <paramref name="kind"/> at <paramref name="path"/>. A device node needs the right to make one (root);
    /// where it is not permitted a link to a pipe stands in, which must be refused the same way.
    /// </summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                Run(false, "mkfifo", path);
                break;
            case "device":
                // The null device's numbers: reading gives nothing and writing goes nowhere, so a mistake harms nothing.
                if (!Run(true, "mknod", path, "c", "1", "3"))
                {
                    Run(false, "mkfifo", path + ".pipe");
                    File.CreateSymbolicLink(path, path + ".pipe");
                }

                break;
            case "broken link":
                File.CreateSymbolicLink(path, path + ".nothing-here");
                break;
            default:
                throw new ArgumentException($"no such kind '{kind}'", nameof(kind));
        }
    }

    /// <summary>Every entry under <paramref name="folder"/> with its size and time of change, to see that nothing was touched.</summary>
    public static List<string> Snapshot(string folder) =>
        new DirectoryInfo(folder).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(i => $"{Path.GetRelativePath(folder, i.FullName)} {i.Attributes} {(i is FileInfo { LinkTarget: null } f && !IsSpecial(f) ? f.Length : -1)} {i.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal)
            .ToList();

    private static bool IsSpecial(FileInfo f) => Engine.Files.FileKinds.Of(f.FullName) != Engine.Files.FileKind.Regular;

    private static bool Run(bool mayFail, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !mayFail)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed");
        }

        return p.ExitCode == 0;
    }
}
