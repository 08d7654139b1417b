namespace Squishbox.Platform;

/// <summary>
/// Base of the collider shapes. Sized by the object's world scale and following the object wherever code, a tween
/// or a drag moves it. Without a <see cref="Rigidbody"/> on the object or an ancestor it is static. A disabled
/// collider (or one on an inactive object) is never hit and never touches anything.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and stops nothing.</summary>
    public bool isTrigger;

    /// <summary>Centre in the object's local space.</summary>
    public Vec3 center;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the physics backend also compares the settings themselves.</summary>
    [NotSetting]
    public int ShapeVersion { get; protected set; }

    /// <summary>The rigid body this collider belongs to: on its own object or the nearest ancestor.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space centre of the shape.</summary>
    public Vec3 WorldCenter => transform.TransformPoint(center);

    /// <summary>Settings were changed in code: the backend rebuilds the shape at the next step.</summary>
    public void MarkChanged() => ShapeVersion++;

    protected internal override void OnEnable() => gameObject.World.Services.Physics.Add(this);

    protected internal override void OnDisable() => gameObject.World.Services.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in the object's local units.</summary>
    public Vec3 size = Vec3.one;
}

public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units (scaled by the largest world scale axis).</summary>
    public float radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;

    /// <summary>Total height including the caps, local units.</summary>
    public float height = 2f;

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction = 1;
}

public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose triangles collide; when unset, the object's own mesh.</summary>
    public Mesh? sharedMesh;

    /// <summary>The mesh in use: <see cref="sharedMesh"/> or the mesh of the object's renderer.</summary>
    public Mesh? EffectiveMesh => sharedMesh ?? gameObject.GetComponent<MeshFilter>()?.mesh ?? gameObject.GetComponent<SkinnedMeshRenderer>()?.sharedMesh;
}

/// <summary>A contact reported to both bodies when they start touching.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }

    public required SceneObject gameObject { get; init; }

    public Rigidbody? rigidbody { get; init; }

    public Vec3 point { get; init; }

    public Vec3 normal { get; init; }

    public Vec3 relativeVelocity { get; init; }
}
