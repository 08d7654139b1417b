/*
 * Packs small fake builds with ReleaseArchive.Write and reads the tar.gz or zip back to check its
 * name, layout, permission bits and version texts. A test that packs gets its own TempFolder, lets
 * FakeBuild lay out a publish folder there for one ReleaseTarget, and hands that folder to Write
 * with the repository's packaging folder and an output folder. The last two tests cover refusals:
 * a build lacking its native library, and a platform name that ReleaseTarget does not know.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Release;

namespace Squishbox.Forge.Tests.Release;

/// <summary>Packing published builds (small stand-ins for them) into the archives a player downloads.</summary>
public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// The repository's real packaging folder, not a copy made for the tests, so an edit to the
    /// files there can change what these tests see.
    /// </summary>
    private static readonly string Packaging = Path.Combine(AssetLocator.RepoRoot(), "packaging");

    /// <summary>
    /// Takes the executable and library names from the target, so one helper serves all platforms.
    /// The contents are dummy text, because the tests look at names, places and modes. With
    /// withNative false the build lacks just its native library and is otherwise complete.
    /// </summary>
    private static string FakeBuild(TempFolder temp, ReleaseTarget target, bool withNative = true)
    {
        string dir = temp.File("publish-" + target.Rid);
        Directory.CreateDirectory(Path.Combine(dir, "assets", "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "assets", "icons"));
        File.WriteAllText(Path.Combine(dir, target.Executable), "exe");
        if (withNative)
        {
            File.WriteAllText(Path.Combine(dir, target.NativeLibrary), "lib");
        }

        File.WriteAllText(Path.Combine(dir, "assets", "scenes", "1-main.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "assets", "icons", "squishbox-256.png"), "png");
        File.WriteAllText(Path.Combine(dir, "assets", "icons", "squishbox.icns"), "icns");
        return dir;
    }

    [Fact]
    public void The_linux_archive_is_one_versioned_folder_with_the_menu_entry_and_runnable_files()
    {
        using var temp = new TempFolder();
        ReleaseTarget t = ReleaseTarget.Of("linux-x64");
        string archive = ReleaseArchive.Write(t, FakeBuild(temp, t), "1.2.0", Packaging, temp.File("out"));
        Assert.Equal("squishbox-1.2.0-linux-x64.tar.gz", Path.GetFileName(archive));

        var modes = new Dictionary<string, UnixFileMode>();
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
        {
            // GetNextEntry returns null at the end of the archive, which fails the type pattern
            // and ends the loop.
            while (tar.GetNextEntry() is TarEntry e)
            {
                // Directory entries are left out, so the listing below holds whether or not the
                // archive stores them.
                if (e.EntryType == TarEntryType.RegularFile)
                {
                    modes[e.Name] = e.Mode;
                }
            }
        }

        const string root = "squishbox-1.2.0-linux-x64/";
        // The list must match exactly, so an extra file fails as surely as a missing one.
        // FakeBuild writes neither install.sh nor squishbox.desktop: Write has to add them. The
        // slice cuts the root off by length without comparing it; the lookups by root + name below
        // throw if the folder is called something else.
        Assert.Equal(
            new[] { "assets/icons/squishbox-256.png", "assets/icons/squishbox.icns", "assets/scenes/1-main.json", "install.sh", "libraylib.so", "squishbox", "squishbox.desktop" },
            modes.Keys.Select(k => k[root.Length..]).Order(StringComparer.Ordinal));
        foreach (string runs in new[] { "squishbox", "libraylib.so", "install.sh" })
        {
            // Tests the execute bit for other users, so a mode that lets just the owner run the
            // file would fail.
            Assert.True(modes[root + runs].HasFlag(UnixFileMode.OtherExecute), runs + " can be run");
        }

        Assert.False(modes[root + "squishbox.desktop"].HasFlag(UnixFileMode.UserExecute));
    }

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_mac_archive_is_an_app_bundle_with_its_version_and_icon(string rid)
    {
        using var temp = new TempFolder();
        ReleaseTarget t = ReleaseTarget.Of(rid);
        string archive = ReleaseArchive.Write(t, FakeBuild(temp, t), "1.2.1-alpha.0.5", Packaging, temp.File("out"));
        Assert.Equal($"squishbox-1.2.1-alpha.0.5-{rid}.zip", Path.GetFileName(archive));
        using ZipArchive zip = ZipFile.OpenRead(archive);
        ZipArchiveEntry exe = zip.GetEntry("Squishbox.app/Contents/MacOS/squishbox")!;
        // The Unix mode sits in the upper 16 bits: 0x81ED is 0x8000 (regular file) plus 0x1ED
        // (octal 755). Its top bit makes the int negative, so the unsigned shift is needed; a
        // signed one would fill the upper half with ones and not match.
        Assert.Equal(0x81ED, exe.ExternalAttributes >>> 16); // a regular file, rwxr-xr-x
        Assert.NotNull(zip.GetEntry("Squishbox.app/Contents/MacOS/libraylib.dylib"));
        Assert.NotNull(zip.GetEntry("Squishbox.app/Contents/MacOS/assets/scenes/1-main.json"));
        Assert.NotNull(zip.GetEntry("Squishbox.app/Contents/Resources/squishbox.icns"));
        using var plist = new StreamReader(zip.GetEntry("Squishbox.app/Contents/Info.plist")!.Open());
        string text = plist.ReadToEnd();
        // The plist must hold both versions: the bare number with "-alpha.0.5" cut off, and the
        // full text as it was passed in.
        Assert.Contains("<string>1.2.1</string>", text, StringComparison.Ordinal);
        Assert.Contains("<string>1.2.1-alpha.0.5</string>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("@", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_windows_archive_is_one_versioned_folder()
    {
        using var temp = new TempFolder();
        ReleaseTarget t = ReleaseTarget.Of("win-x64");
        using ZipArchive zip = ZipFile.OpenRead(ReleaseArchive.Write(t, FakeBuild(temp, t), "2.0.0", Packaging, temp.File("out")));
        Assert.All(zip.Entries, e => Assert.StartsWith("squishbox-2.0.0-win-x64/", e.FullName, StringComparison.Ordinal));
        Assert.NotNull(zip.GetEntry("squishbox-2.0.0-win-x64/squishbox.exe"));
        Assert.NotNull(zip.GetEntry("squishbox-2.0.0-win-x64/raylib.dll"));
    }

    [Fact]
    public void A_build_without_raylib_for_its_platform_is_refused_and_no_archive_is_written()
    {
        using var temp = new TempFolder();
        ReleaseTarget t = ReleaseTarget.Of("osx-arm64");
        var e = Assert.Throws<InvalidDataException>(() => ReleaseArchive.Write(t, FakeBuild(temp, t, withNative: false), "1.0.0", Packaging, temp.File("out")));
        Assert.Contains("libraylib.dylib", e.Message, StringComparison.Ordinal);
        // The output folder must not even exist, so Write has to look for the library before it
        // creates anything there.
        Assert.False(Directory.Exists(temp.File("out")));
    }

    [Fact]
    public void An_unknown_platform_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => ReleaseTarget.Of("linux-arm"));
        // The message must name a supported platform. Echoing the rejected "linux-arm" would not
        // satisfy this, as it does not contain "linux-x64".
        Assert.Contains("linux-x64", e.Message, StringComparison.Ordinal);
    }
}
