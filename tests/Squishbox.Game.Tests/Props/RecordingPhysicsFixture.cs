using Squishbox.Platform;

namespace Squishbox.Game.Tests.Props;

/// <summary>
/// Test fixture standing in for a physics engine: a sphere query returns the registered colliders whose object lies
/// within the radius (in registration order), and every force or impulse is recorded instead of simulated.
/// </summary>
public sealed class RecordingPhysicsFixture : IPhysicsBackend
{
    private readonly List<Collider> colliders = [];

    public List<(Rigidbody Body, Vec3 Force, ForceMode Mode)> Forces { get; } = [];

    public void Add(Collider collider) => colliders.Add(collider);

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

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void OverlapSphere(Vec3 center, float radius, List<Collider> results)
    {
        foreach (Collider c in colliders)
        {
            if (Vec3.Distance(c.transform.position, center) <= radius)
            {
                results.Add(c);
            }
        }
    }

    public Vec3 GetVelocity(Rigidbody body) => Vec3.zero;

    public void SetVelocity(Rigidbody body, Vec3 v)
    {
    }

    public Vec3 GetAngularVelocity(Rigidbody body) => Vec3.zero;

    public void SetAngularVelocity(Rigidbody body, Vec3 w)
    {
    }

    public void AddForce(Rigidbody body, Vec3 force, ForceMode mode) => Forces.Add((body, force, mode));

    public void WakeUp(Rigidbody body)
    {
    }
}
