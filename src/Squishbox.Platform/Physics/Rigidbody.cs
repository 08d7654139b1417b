namespace Squishbox.Platform;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the step: Δv = F / m × dt.</summary>
    Force,

    /// <summary>A continuous acceleration, mass ignored: Δv = a × dt.</summary>
    Acceleration,

    /// <summary>An instant impulse: Δv = J / m.</summary>
    Impulse,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// A dynamic (or kinematic) body; colliders on its object and its descendants are its shapes. Settings are read by
/// the physics backend at every step, so code may change them at any time. Forces wake a sleeping body.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + drag × dt) each step.</summary>
    public float drag;

    public float angularDrag = 0.05f;

    /// <summary>Moved only by code; ignores forces and gravity.</summary>
    public bool isKinematic;

    /// <summary>World velocity in units per second (read back from the simulation after each step).</summary>
    [NotSetting]
    public Vec3 velocity
    {
        get => gameObject.World.Services.Physics.GetVelocity(this);
        set => gameObject.World.Services.Physics.SetVelocity(this, value);
    }

    [NotSetting]
    public Vec3 angularVelocity
    {
        get => gameObject.World.Services.Physics.GetAngularVelocity(this);
        set => gameObject.World.Services.Physics.SetAngularVelocity(this, value);
    }

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force) => gameObject.World.Services.Physics.AddForce(this, force, mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to zero at <paramref name="explosionRadius"/>;
    /// <paramref name="upwardsModifier"/> moves the centre down by that much for the direction, lifting the push.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vec3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vec3 center = explosionPosition - new Vec3(0, upwardsModifier, 0);
        Vec3 d = transform.position - center;
        float dist = (transform.position - explosionPosition).magnitude;
        if (explosionRadius > 0 && dist >= explosionRadius)
        {
            return;
        }

        float falloff = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        Vec3 dir = d.IsZero ? Vec3.up : d.normalized;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    public void WakeUp() => gameObject.World.Services.Physics.WakeUp(this);

    protected internal override void OnEnable() => gameObject.World.Services.Physics.Add(this);

    protected internal override void OnDisable() => gameObject.World.Services.Physics.Remove(this);
}
