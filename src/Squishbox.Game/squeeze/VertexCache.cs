using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// One welded vertex of a squeezable mesh, prepared ahead of time (<c>forge bake-cache</c>): every mesh vertex
/// sharing <see cref="position"/> moves as one, and <see cref="neighboursCacheIndexes"/> is the graph a dent
/// spreads along. Positions are object-local.
/// </summary>
public struct VertexCache
{
    /// <summary>Rest position, object-local; equals the mesh position of every mesh vertex the entry stands for.</summary>
    public Vec3 position;

    /// <summary>The primary mesh vertex index.</summary>
    public int index;

    /// <summary>Further mesh vertex indices at the same position (seam copies). Never null once loaded.</summary>
    public int[] duplicatedMeshIndexes;

    /// <summary>Cache indices of the joined entries, in connection order. Never null once loaded.</summary>
    public int[] neighboursCacheIndexes;
}
