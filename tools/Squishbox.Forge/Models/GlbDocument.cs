using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>A glTF scene to write: root nodes, each with a local transform, an optional mesh and children.</summary>
public sealed class GlbDocument
{
    public List<GlbNode> Roots { get; } = [];
}

/// <summary>A named node; its transform is translation, rotation and scale relative to its parent.</summary>
public sealed class GlbNode(string name)
{
    public string Name { get; } = name;

    public Vector3 Translation { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public GlbMesh? Mesh { get; set; }

    public List<GlbNode> Children { get; } = [];

    /// <summary>Adds and returns a child node.</summary>
    public GlbNode Add(string childName)
    {
        var child = new GlbNode(childName);
        Children.Add(child);
        return child;
    }
}

/// <summary>A named mesh of one or more primitives; every primitive has the same morph targets, in the same order.</summary>
public sealed class GlbMesh(string name)
{
    public string Name { get; } = name;

    public List<GlbPrimitive> Primitives { get; } = [];
}

/// <summary>One drawable part of a mesh: its geometry, its material and its morph targets.</summary>
public sealed class GlbPrimitive(MeshBuilder geometry, GlbMaterial material)
{
    public MeshBuilder Geometry { get; } = geometry;

    public GlbMaterial Material { get; } = material;

    public List<GlbMorphTarget> MorphTargets { get; } = [];
}

/// <summary>A blend shape: per-vertex offsets (model units) added at full weight; normal offsets optional.</summary>
public sealed record GlbMorphTarget(string Name, Vector3[] PositionDeltas, Vector3[]? NormalDeltas);

/// <summary>
/// A metallic-roughness material. <see cref="BaseColor"/> is linear RGBA (it multiplies the texture);
/// <see cref="BaseColorPng"/> is the PNG base-colour texture embedded in the file, or null.
/// </summary>
public sealed class GlbMaterial(string name)
{
    public string Name { get; } = name;

    public Vector4 BaseColor { get; set; } = Vector4.One;

    public byte[]? BaseColorPng { get; set; }

    public float Metallic { get; set; }

    public float Roughness { get; set; } = 0.5f;
}
