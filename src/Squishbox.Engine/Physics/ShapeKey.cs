using Squishbox.Platform;

namespace Squishbox.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// Everything a collider's physics shapes are built from, in the frame of the body that carries them: kind,
/// world-scaled dimensions (metres), offset and rotation relative to the body, trigger flag and mesh identity.
/// The backend compares it each sync and rebuilds the shapes only when it differs.
/// </summary>
internal readonly record struct ShapeKey(
    ShapeKind Kind,
    Vec3 Dims,
    Vec3 Offset,
    Quat Rotation,
    bool Trigger,
    int Version,
    Mesh? Mesh,
    int MeshVertices,
    int MeshIndices);
