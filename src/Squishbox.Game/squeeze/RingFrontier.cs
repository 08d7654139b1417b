using System.Runtime.CompilerServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// One invocation range's view of the shared ring list: vertex indices reached in this pass are gathered in a small
/// local buffer and appended to the shared list in blocks, one atomic reservation per block. Order in the list is
/// arbitrary; each vertex is added once, by the invocation that marked it.
/// </summary>
internal unsafe struct RingFrontier
{
    private const int BufferSize = 128;

    private readonly int* list;
    private readonly int* tail;
    private fixed int buffer[BufferSize];
    private int count;

    /// <param name="list">The shared list, room for every vertex of the frame.</param>
    /// <param name="tail">Number of entries in the list; advanced atomically.</param>
    public RingFrontier(int* list, int* tail)
    {
        this.list = list;
        this.tail = tail;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int vertex)
    {
        if (count == BufferSize)
        {
            Flush();
        }

        buffer[count++] = vertex;
    }

    /// <summary>Appends the gathered indices to the shared list.</summary>
    public void Flush()
    {
        if (count == 0)
        {
            return;
        }

        int at = Interlocked.Add(ref *tail, count) - count;
        for (int i = 0; i < count; i++)
        {
            list[at + i] = buffer[i];
        }

        count = 0;
    }
}
