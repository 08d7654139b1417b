using System.Runtime.InteropServices;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// One welded vertex of the squeeze simulation, element <c>i</c> of the vertex array for cache entry <c>i</c>.
/// Lives in unmanaged memory that never moves, so neighbours can hold its address. Positions are object-local.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct VertexData
{
    /// <summary>Written as 0 by the build; nothing reads it.</summary>
    public int index;

    /// <summary>Rest position; never changes after the build.</summary>
    public Vec3 init;

    /// <summary>Current deformed position; written by the job.</summary>
    public Vec3 current;

    /// <summary>First of this vertex's <see cref="connectionCount"/> records in the connection array.</summary>
    public Connection* connectionsPtr;

    /// <summary>Number of neighbour links.</summary>
    public int connectionCount;

    /// <summary>
    /// Ring level in the current frame: 0 not reached, 1 pressed by a touch, k + 1 reached from level k.
    /// Read and written by other workers during a pass, so always accessed as one untorn 32-bit value.
    /// </summary>
    public int loopIndex;
}
