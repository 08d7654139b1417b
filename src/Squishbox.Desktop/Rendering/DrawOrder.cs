using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>One draw of a frame: mesh, world transform, material, layer, submission order and squared distance to the eye.</summary>
public readonly record struct DrawItem(Mesh Mesh, Mat4 Model, Material Material, int Layer, int Order, float Depth);

/// <summary>
/// The order draws are made in within a pass: lower layers first. Opaque draws of one layer keep the order they
/// were submitted in; transparent ones go back to front, so nearer glass covers farther glass.
/// </summary>
public static class DrawOrder
{
    public static readonly Comparison<DrawItem> Opaque = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order);

    public static readonly Comparison<DrawItem> Transparent = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Order.CompareTo(b.Order);
}
