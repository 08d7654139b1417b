/*
 * Wraps an inotify descriptor so that a test can list what was done in some folders. The
 * constructor sets one watch per folder and remembers which path each watch stands for, Events
 * drains the kernel's queue and turns the records into text, and Dispose closes the descriptor,
 * which also ends the watches. Create it before the run to be observed and call Events before
 * disposing it. Folders created later get no watch of their own; only their creation is seen.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>
/// Sees every open, read, write, creation, removal and rename of the files in some folders (and their subfolders)
/// while it lives, through Linux's inotify: what a run did to folders it had no business in.
/// </summary>
internal sealed partial class AccessWatch : IDisposable
{
    /// <summary>
    /// Makes a read on an empty queue fail at once instead of waiting, which is what ends the loop
    /// in Events.
    /// </summary>
    private const int NonBlocking = 0x800;
    /// <summary>
    /// Bits fixed by the Linux inotify interface; they are passed to the kernel and compared with
    /// the masks it returns.
    /// </summary>
    private const uint Access = 0x1, Modify = 0x2, Attrib = 0x4, CloseWrite = 0x8, Open = 0x20, MovedFrom = 0x40, MovedTo = 0x80, Create = 0x100, Delete = 0x200;
    private const uint Everything = Access | Modify | Attrib | CloseWrite | Open | MovedFrom | MovedTo | Create | Delete;

    private readonly int fd;
    /// <summary>
    /// Path by watch descriptor, since an event carries only the descriptor and a name within the
    /// folder.
    /// </summary>
    private readonly Dictionary<int, string> folders = [];

    public AccessWatch(params string[] roots)
    {
        fd = InotifyInit(NonBlocking);
        if (fd < 0)
        {
            throw new InvalidOperationException("inotify is not available");
        }

        foreach (string root in roots)
        {
            // Listed before any watch is set, so the listing itself is not seen.
            foreach (string dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root).ToList())
            {
                // inotify does not descend into subfolders, so each one needs its own watch.
                int wd = InotifyAddWatch(fd, dir, Everything);
                if (wd < 0)
                {
                    throw new InvalidOperationException($"cannot watch {dir}");
                }

                folders[wd] = dir;
            }
        }
    }

    /// <summary>What happened in the watched folders so far, as "path: kinds" lines.</summary>
    public unsafe List<string> Events()
    {
        var seen = new List<string>();
        byte[] buffer = new byte[64 * 1024];
        fixed (byte* b = buffer)
        {
            nint n;
            // Reading removes the events from the queue, so a second call returns only what
            // happened since. The kernel hands over whole records, so none is split between two
            // reads.
            while ((n = Read(fd, b, buffer.Length)) > 0)
            {
                for (int at = 0; at < n;)
                {
                    // A record is the descriptor at 0, the mask at 4, a cookie at 8 (unused here),
                    // the name's length at 12 and the name from 16. With a length of 16 the next
                    // record starts 32 bytes on.
                    int wd = *(int*)(b + at);
                    uint mask = *(uint*)(b + at + 4);
                    int length = *(int*)(b + at + 12);
                    // The name is padded with zero bytes, which are trimmed. The length is 0 when
                    // the event concerns the watched folder itself, and the path is then the
                    // folder's.
                    string name = length > 0 ? Encoding.UTF8.GetString(b + at + 16, length).TrimEnd('\0') : "";
                    seen.Add($"{Path.Combine(folders.GetValueOrDefault(wd, "?"), name)}: {Describe(mask)}");
                    at += 16 + length;
                }
            }
        }

        return seen;
    }

    public void Dispose() => _ = Close(fd);

    private static string Describe(uint mask)
    {
        var parts = new List<string>();
        // One mask can hold several bits; those not in this table, such as the one marking a
        // folder, are left out.
        foreach ((uint bit, string what) in new[] { (Access, "read"), (Modify, "written"), (Attrib, "changed"), (CloseWrite, "closed after writing"), (Open, "opened"), (MovedFrom, "moved away"), (MovedTo, "moved in"), (Create, "created"), (Delete, "deleted") })
        {
            if ((mask & bit) != 0)
            {
                parts.Add(what);
            }
        }

        return string.Join(", ", parts);
    }

    [LibraryImport("libc", EntryPoint = "inotify_init1")]
    private static partial int InotifyInit(int flags);

    [LibraryImport("libc", EntryPoint = "inotify_add_watch", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int InotifyAddWatch(int fd, string path, uint mask);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
