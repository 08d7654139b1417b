using System.Runtime.CompilerServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Where one participant of a pass records the vertices it is first to reach: its own list, appended to without
/// atomics because no other thread writes it. Each vertex is added once, by the invocation that marked it.
/// </summary>
internal unsafe struct RingFrontier
{
    private readonly int* list;
    private readonly int* tail;

    /// <param name="list">The participant's list, room for every vertex of the frame.</param>
    /// <param name="tail">Number of entries in the list.</param>
    public RingFrontier(int* list, int* tail)
    {
        this.list = list;
        this.tail = tail;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Add(int vertex) => list[(*tail)++] = vertex;
}
