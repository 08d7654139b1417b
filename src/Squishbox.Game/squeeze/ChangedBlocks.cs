using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Which blocks of <see cref="BlockSize"/> consecutive vertex records have had their position written since the mesh
/// was last updated: the passes mark them, the mesh update redoes only what reads a marked block and then clears them.
/// One byte per block, set by any worker (only ever to 1, and only while still clear, so the line stays shared).
/// </summary>
public sealed unsafe class ChangedBlocks : IDisposable
{
    /// <summary>Records per block (a block is one work item of a pass).</summary>
    public const int BlockSize = JobWorkerPool.ItemSize;

    /// <summary>log2 of <see cref="BlockSize"/>.</summary>
    public const int BlockShift = 6;

    private byte* flags;

    /// <param name="recordCount">Number of vertex records covered.</param>
    public ChangedBlocks(int recordCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(recordCount);
        BlockCount = (recordCount + BlockSize - 1) >> BlockShift;
        flags = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, BlockCount));
    }

    /// <summary>Number of blocks.</summary>
    public int BlockCount { get; }

    /// <summary>The flags, one byte per block (1: changed).</summary>
    public byte* Flags => flags != null ? flags : throw new ObjectDisposedException(nameof(ChangedBlocks));

    /// <summary>Marks the block of record <paramref name="record"/>; any thread, during a pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Mark(byte* flags, int record)
    {
        byte* f = flags + (record >> BlockShift);
        if (*f == 0)
        {
            *f = 1;
        }
    }

    /// <summary>Marks the block of record <paramref name="record"/>; main thread, between passes.</summary>
    public void Mark(int record)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(record);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(record >> BlockShift, BlockCount, nameof(record));
        Mark(Flags, record);
    }

    /// <summary>Number of marked blocks; main thread, between passes.</summary>
    public int CountMarked()
    {
        int n = 0;
        foreach (byte f in new ReadOnlySpan<byte>(Flags, BlockCount))
        {
            n += f;
        }

        return n;
    }

    /// <summary>Marks every block (after records were written by other means than the marking passes).</summary>
    public void MarkAll() => new Span<byte>(Flags, BlockCount).Fill(1);

    /// <summary>Clears every mark; main thread, between passes.</summary>
    public void Clear() => new Span<byte>(Flags, BlockCount).Clear();

    /// <summary>Frees the flags.</summary>
    public void Dispose()
    {
        NativeMemory.Free(flags);
        flags = null;
    }
}
