namespace Squishbox.Platform;

/// <summary>
/// One node of a model file: its name, parent, local pose, and the mesh and material it shows (if any).
/// Poses are in the game's frame (+y up, left-handed), in the parent node's space; rotations as stored.
/// </summary>
public sealed class ModelNode
{
    public ModelNode(string name, int parent, Vec3 localPosition, Quat localRotation, Vec3 localScale)
    {
        Name = name;
        Parent = parent;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
        LocalScale = localScale;
    }

    public string Name { get; }

    /// <summary>Index of the parent node in <see cref="ModelAsset.Nodes"/>, or −1 for a root node.</summary>
    public int Parent { get; }

    public Vec3 LocalPosition { get; }

    public Quat LocalRotation { get; }

    public Vec3 LocalScale { get; }

    /// <summary>The node's mesh (every primitive merged), or null for a grouping node.</summary>
    public Mesh? Mesh { get; init; }

    /// <summary>The node's material: the "toy" shader with the file's base colour and base-colour texture.</summary>
    public Material? Material { get; init; }
}

/// <summary>
/// A whole model file as a node tree, parents always listed before their children. Read once per file and
/// shared: <see cref="ModelInstance"/> turns it into scene objects, which share its meshes and materials until
/// a renderer asks for its own copies.
/// </summary>
public sealed class ModelAsset : EngineObject
{
    public ModelAsset(string assetPath, IReadOnlyList<ModelNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        AssetPath = assetPath;
        Nodes = nodes;
    }

    /// <summary>The file this model came from.</summary>
    public string AssetPath { get; }

    public IReadOnlyList<ModelNode> Nodes { get; }
}
