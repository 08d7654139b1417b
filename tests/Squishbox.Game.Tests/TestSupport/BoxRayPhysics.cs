/*
 * Keeps a list of colliders and answers Raycast from it alone; the body, force, step and overlap
 * members do nothing, and velocities read as zero. For each usable collider, Raycast takes a box
 * from LocalBox, carries the ray into the collider's local space and lets Slab find the entry
 * point, keeping the nearest. Transforms are read during the cast, so a moved object is hit at its
 * new place without a step.
 */
using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>
/// Test stand-in for the physics engine: answers ray casts against the enabled colliders as boxes in their
/// objects' local space (a box collider's own box, a mesh collider's mesh bounds or a unit cube). Nothing moves.
/// </summary>
internal sealed class BoxRayPhysics : IPhysicsBackend
{
    private readonly List<Collider> colliders = [];

    public void Add(Collider collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    public void Remove(Collider collider) => colliders.Remove(collider);

    public void Add(Rigidbody body)
    {
    }

    public void Remove(Rigidbody body)
    {
    }

    public void Step(World world, float dt)
    {
    }

    /// <summary>
    /// The limit is inclusive, and on an equal distance the collider added later wins. With no hit
    /// the result is false and hit stays default. The reported normal is just the reversed ray
    /// direction, not the normal of the face struck.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (Collider c in colliders)
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled || !LocalBox(c, out Vec3 min, out Vec3 max))
            {
                continue;
            }

            // For a unit box scaled by 2 at the origin and a ray from z = -10 along +z, the local
            // origin is -5 and the local direction 0.5, so t = (-0.5 + 5) / 0.5 = 9, the world
            // distance to the face at z = -1.
            Mat4 toLocal = c.transform.worldToLocalMatrix;
            Vec3 o = toLocal.MultiplyPoint3x4(ray.origin);
            Vec3 d = toLocal.MultiplyVector(ray.direction);
            if (Slab(o, d, min, max, out float t) && t <= best)
            {
                best = t;
                found = true;
                hit = new RaycastHit { collider = c, point = ray.GetPoint(t), normal = -ray.direction, distance = t };
            }
        }

        return found;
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

    private static bool LocalBox(Collider c, out Vec3 min, out Vec3 max)
    {
        Vec3 half = new(0.5f, 0.5f, 0.5f);
        Vec3 mid = c.center;
        // Other collider types, and a mesh collider without a mesh, keep the unit cube around
        // their centre.
        switch (c)
        {
            case BoxCollider b:
                half = b.size * 0.5f;
                break;
            case MeshCollider m when m.EffectiveMesh is { } mesh:
                half = mesh.bounds.extents;
                mid += mesh.bounds.center;
                break;
        }

        min = mid - half;
        max = mid + half;
        return true;
    }

    // The ray parameter is the same in local and world space (the direction is carried by the same matrix).
    private static bool Slab(Vec3 o, Vec3 d, Vec3 min, Vec3 max, out float t)
    {
        // Starting at 0 makes a ray that begins inside a box hit at distance 0, and rejects boxes
        // behind it, whose far value is negative.
        float near = 0f;
        float far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.x : axis == 1 ? o.y : o.z;
            float da = axis == 0 ? d.x : axis == 1 ? d.y : d.z;
            float lo = axis == 0 ? min.x : axis == 1 ? min.y : min.z;
            float hi = axis == 0 ? max.x : axis == 1 ? max.y : max.z;
            // A ray parallel to this pair of faces can't be divided by its direction; it misses
            // unless its origin lies between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                {
                    t = 0;
                    return false;
                }

                continue;
            }

            float t1 = (lo - oa) / da;
            float t2 = (hi - oa) / da;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        t = near;
        return near <= far;
    }
}
