namespace Squishbox.Forge.Release;

/// <summary>How the game is shipped for one runtime: its executable, the raylib library that must come with it, the archive kind.</summary>
public sealed record ReleaseTarget(string Rid, string Executable, string NativeLibrary, ReleaseLayout Layout)
{
    /// <summary>The four platforms a release is made for.</summary>
    public static readonly IReadOnlyList<ReleaseTarget> All =
    [
        new("linux-x64", "squishbox", "libraylib.so", ReleaseLayout.LinuxFolder),
        new("win-x64", "squishbox.exe", "raylib.dll", ReleaseLayout.WindowsFolder),
        new("osx-x64", "squishbox", "libraylib.dylib", ReleaseLayout.MacApp),
        new("osx-arm64", "squishbox", "libraylib.dylib", ReleaseLayout.MacApp),
    ];

    /// <summary>The target of a runtime identifier; throws <see cref="ArgumentException"/> for one no release is made for.</summary>
    public static ReleaseTarget Of(string rid) =>
        All.FirstOrDefault(t => t.Rid == rid) ?? throw new ArgumentException($"no release is made for '{rid}' (one of: {string.Join(", ", All.Select(t => t.Rid))})");

    /// <summary>The archive's file name, e.g. squishbox-1.2.0-linux-x64.tar.gz.</summary>
    public string ArchiveName(string version) => $"squishbox-{version}-{Rid}" + (Layout == ReleaseLayout.LinuxFolder ? ".tar.gz" : ".zip");
}

public enum ReleaseLayout
{
    /// <summary>A .tar.gz of one folder: the build, the menu entry and an install script.</summary>
    LinuxFolder,

    /// <summary>A .zip of one folder: the build.</summary>
    WindowsFolder,

    /// <summary>A .zip of Squishbox.app: the build in Contents/MacOS, the icon in Contents/Resources.</summary>
    MacApp,
}
