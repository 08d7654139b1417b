using System.Runtime.InteropServices;

namespace Squishbox.Engine.Files;

/// <summary>What a path names on disk, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a parent folder is missing).</summary>
    Absent,

    /// <summary>A regular file: the only kind the game reads as data or replaces.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A device node, a pipe, a socket or a link to nothing: never read, written or replaced.</summary>
    Special,
}

/// <summary>
/// Tells regular files from folders, devices and pipes. The framework's file API reports a pipe or a device as an
/// ordinary file, so on Unix this asks the runtime's own native layer (<c>SystemNative_Stat</c>, which every .NET on
/// Unix ships and which reports the file type bits in a fixed, platform-independent form).
/// </summary>
public static partial class FileKinds
{
    // Type bits of the runtime's FileStatus.Mode (its own constants, the same on every Unix).
    private const int TypeMask = 0xF000;
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;

    // The runtime's FileStatus is under 200 bytes; its Mode is the int at offset 4.
    private const int StatusBytes = 256;
    private const int ModeOffset = 4;

    private static readonly Lazy<bool> NativeWorks = new(CheckNative);

    /// <summary>The kind of file at <paramref name="path"/>, following links.</summary>
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return FileKind.Absent;
        }

        if (OperatingSystem.IsWindows() || !NativeWorks.Value)
        {
            return Managed(path);
        }

        return Native(path);
    }

    /// <summary>A short description of a kind for messages: "a folder", "a device, pipe or socket".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Absent => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        _ => "not a regular file (a device, a pipe, a socket or a broken link)",
    };

    private static FileKind Managed(string path)
    {
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        if (!File.Exists(path))
        {
            return FileKind.Absent;
        }

        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    private static unsafe FileKind Native(string path)
    {
        byte* status = stackalloc byte[StatusBytes];
        if (Stat(path, status) == 0)
        {
            int type = *(int*)(status + ModeOffset) & TypeMask;
            return type switch
            {
                RegularBits => FileKind.Regular,
                FolderBits => FileKind.Folder,
                _ => FileKind.Special,
            };
        }

        // The path itself exists but what it links to does not: a broken link is not something to write through.
        return LStat(path, status) == 0 ? FileKind.Special : FileKind.Absent;
    }

    // The native layer is checked once against things whose kinds are known; if it ever answered otherwise, the
    // framework's own (weaker) answers are used instead of wrong ones.
    private static bool CheckNative()
    {
        try
        {
            // The running executable is a regular file wherever the game was installed (a single-file build included).
            string? self = Environment.ProcessPath;
            return Native(AppContext.BaseDirectory) == FileKind.Folder && (string.IsNullOrEmpty(self) || Native(self) == FileKind.Regular);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int LStat(string path, byte* status);
}
