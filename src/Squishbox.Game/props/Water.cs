using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// A water volume: a box trigger of (1, 0.7, 1) local units that lifts the bodies inside with an impulse every
/// physics step and slows them with drag; a body leaving gets the default drags back.
/// </summary>
public sealed class Water : Component
{
    /// <summary>Lift strength as set; divided by 10 when the water starts, then applied as an impulse per physics step.</summary>
    public float pressure = 3f;

    /// <summary>Linear drag given to bodies inside.</summary>
    public float waterDrag = 1f;

    /// <summary>Act only on objects that carry an <see cref="InteractableItem"/>.</summary>
    public bool onlyAffectInteractableItems;

    protected override void OnCreate()
    {
        pressure /= 10f;

        // One round collider gives way to the box trigger; any other collider stays.
        Collider? round = (Collider?)gameObject.GetComponent<SphereCollider>() ?? gameObject.GetComponent<CapsuleCollider>();
        if (round != null)
        {
            SceneObject.Destroy(round);
        }

        BoxCollider box = gameObject.GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(1f, 0.7f, 1f);
        box.MarkChanged();
    }

    protected override void OnTriggerStay(Collider other)
    {
        Rigidbody? body = Affected(other);
        if (body == null)
        {
            return;
        }

        body.AddForce(transform.up * pressure, ForceMode.Impulse);
        body.drag = waterDrag;
        body.angularDrag = 2f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Rigidbody? body = Affected(other);
        if (body == null)
        {
            return;
        }

        body.drag = 0f;
        body.angularDrag = 0.05f;
    }

    private Rigidbody? Affected(Collider other)
    {
        if (other == null)
        {
            return null;
        }

        Rigidbody? body = other.gameObject.GetComponent<Rigidbody>();
        return body != null && (!onlyAffectInteractableItems || other.gameObject.GetComponent<InteractableItem>() != null) ? body : null;
    }
}
