using System.Runtime.InteropServices;
using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>One neighbour link of a vertex; the links of a vertex form one contiguous block of the connection array.</summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct Connection
{
    /// <summary>The neighbour's record inside the vertex array.</summary>
    public VertexData* vertexPtr;

    /// <summary>Squared rest length of the link (squared length of <see cref="initDistance"/>).</summary>
    public float initSqrDistance;

    /// <summary>Rest offset from the owning vertex to the neighbour, object-local.</summary>
    public Vec3 initDistance;
}
