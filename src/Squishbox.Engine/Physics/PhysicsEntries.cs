using Jitter2.Collision.Shapes;
using Squishbox.Platform;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Squishbox.Engine.Physics;

/// <summary>One live rigid-body component and the simulated body standing for it.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(Rigidbody component, JBody body, int id)
    {
        Component = component;
        Body = body;
        Id = id;
    }

    public Rigidbody Component { get; }

    public JBody Body { get; }

    /// <summary>Registration order; keeps every loop over bodies in a fixed order.</summary>
    public int Id { get; }

    /// <summary>World pose last written to or read from the object; a difference means code moved it.</summary>
    public Vec3 SyncedPosition;

    public Quat SyncedRotation;

    public bool Kinematic;

    /// <summary>Drag, angular drag and step length the body's damping was last set from (NaN: never).</summary>
    public Vec3 AppliedDrag = new(float.NaN, float.NaN, float.NaN);

    public float AppliedMass = -1f;

    public bool MassDirty = true;

    /// <summary>Half the thickness of the body's thinnest solid shape (metres); infinite without one.</summary>
    public float HalfThickness = float.PositiveInfinity;

    /// <summary>Continuous forces (N) and accelerations (m/s²) gathered until the next step.</summary>
    public Vec3 PendingForce;

    public Vec3 PendingAcceleration;

    /// <summary>Velocity before the last step, for the relative velocity of new contacts.</summary>
    public Vec3 PreStepVelocity;
}

/// <summary>One live collider component and the shapes that stand for it.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, int id)
    {
        Collider = collider;
        Id = id;
    }

    public Collider Collider { get; }

    /// <summary>Registration order; pair keys and event order are built from it.</summary>
    public int Id { get; }

    /// <summary>The rigid body carrying the shapes, or null for a static collider (which has its own static body).</summary>
    public BodyEntry? Owner;

    public JBody? StaticBody;

    public readonly List<RigidBodyShape> Shapes = [];

    public ShapeKey Key;

    public bool Built;

    public Vec3 StaticPosition;

    public Quat StaticRotation;

    /// <summary>The simulated body the shapes are attached to (owner's body or the own static one).</summary>
    public JBody? CarrierBody => Owner?.Body ?? StaticBody;
}
