namespace Squishbox.Platform;

/// <summary>A ray: origin and unit direction in world space.</summary>
public readonly record struct Ray(Vec3 origin, Vec3 direction)
{
    public Vec3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vec3 point;
    public Vec3 normal;
    public float distance;

    /// <summary>The hit collider's own object.</summary>
    public readonly SceneObject gameObject => collider.gameObject;

    /// <summary>The object of the rigid body the collider belongs to, or the collider's own object when it has none.</summary>
    public readonly SceneObject bodyObject => collider.attachedRigidbody?.gameObject ?? collider.gameObject;

    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;

    public readonly Transform transform => bodyObject.transform;
}

/// <summary>What the physics engine offers the scene: shapes and bodies come and go, it steps, and it answers queries.</summary>
public interface IPhysicsBackend
{
    void Add(Collider collider);

    void Remove(Collider collider);

    void Add(Rigidbody body);

    void Remove(Rigidbody body);

    /// <summary>One fixed step: objects moved by code are carried over, bodies advance, callbacks are delivered.</summary>
    void Step(World world, float dt);

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> (∞ for none); triggers are hit too.</summary>
    bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>Colliders overlapping the sphere, appended to <paramref name="results"/>; triggers included.</summary>
    void OverlapSphere(Vec3 center, float radius, List<Collider> results);

    Vec3 GetVelocity(Rigidbody body);

    void SetVelocity(Rigidbody body, Vec3 v);

    Vec3 GetAngularVelocity(Rigidbody body);

    void SetAngularVelocity(Rigidbody body, Vec3 w);

    void AddForce(Rigidbody body, Vec3 force, ForceMode mode);

    void WakeUp(Rigidbody body);
}

/// <summary>No physics: nothing is ever hit. Stands in until a real backend is installed.</summary>
public sealed class NullPhysics : IPhysicsBackend
{
    public static readonly NullPhysics Instance = new();

    public void Add(Collider collider)
    {
    }

    public void Remove(Collider collider)
    {
    }

    public void Add(Rigidbody body)
    {
    }

    public void Remove(Rigidbody body)
    {
    }

    public void Step(World world, float dt)
    {
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void OverlapSphere(Vec3 center, float radius, List<Collider> results)
    {
    }

    public Vec3 GetVelocity(Rigidbody body) => Vec3.zero;

    public void SetVelocity(Rigidbody body, Vec3 v)
    {
    }

    public Vec3 GetAngularVelocity(Rigidbody body) => Vec3.zero;

    public void SetAngularVelocity(Rigidbody body, Vec3 w)
    {
    }

    public void AddForce(Rigidbody body, Vec3 force, ForceMode mode)
    {
    }

    public void WakeUp(Rigidbody body)
    {
    }
}

/// <summary>Ray casts and overlap queries against the scene's enabled colliders.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Current.Services.Physics.Raycast(ray, maxDistance, out hit);

    public static Collider[] OverlapSphere(Vec3 center, float radius)
    {
        var list = new List<Collider>();
        World.Current.Services.Physics.OverlapSphere(center, radius, list);
        return list.ToArray();
    }
}
