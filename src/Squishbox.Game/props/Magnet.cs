using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// Pulls (or pushes) the rigid bodies inside a sphere around its object, once per physics step. Bodies within
/// <see cref="innerRadius"/> feel nothing, so attracted bodies gather at the rim instead of piling into the centre.
/// </summary>
public sealed class Magnet : Component
{
    private readonly List<Collider> found = [];

    /// <summary>Force strength, in newtons (scaled by distance in realism mode).</summary>
    public float magnetForce = 15f;

    /// <summary>The magnet's own switch, separate from whether the component is enabled.</summary>
    public new bool enabled = true;

    /// <summary>True pulls bodies towards the magnet, false pushes them away.</summary>
    public bool attract = true;

    /// <summary>Bodies at this distance or closer (world units) get no force.</summary>
    public float innerRadius = 2f;

    /// <summary>Radius of the sphere in which bodies are found, world units.</summary>
    public float outerRadius = 5f;

    /// <summary>Act only on objects that carry an <see cref="InteractableItem"/>.</summary>
    public bool onlyAffectInteractableItems;

    /// <summary>Scale the force with distance: 1.4 × just outside the inner radius, 0.8 × at the outer one (defaults).</summary>
    public bool realismMode;

    protected override void OnFixedUpdate()
    {
        if (!enabled)
        {
            return;
        }

        found.Clear();
        gameObject.World.Services.Physics.OverlapSphere(transform.position, outerRadius, found);
        foreach (Collider c in found)
        {
            if (c == null)
            {
                continue;
            }

            if (c.gameObject.GetComponent<Rigidbody>() != null && (!onlyAffectInteractableItems || c.gameObject.GetComponent<InteractableItem>() != null))
            {
                attractOrRepel(c);
            }
        }
    }

    /// <summary>The force this magnet gives a body whose object is at <paramref name="bodyPosition"/> (world), zero inside the inner radius.</summary>
    public Vec3 ForceAt(Vec3 bodyPosition)
    {
        Vec3 toMagnet = transform.position - bodyPosition;
        float d = toMagnet.magnitude;
        if (d <= innerRadius)
        {
            return Vec3.zero;
        }

        Vec3 u = d > 0.00001f ? toMagnet / d : Vec3.zero;
        float s = realismMode ? magnetForce * MathF.Abs(d - (outerRadius + 2f * innerRadius)) / outerRadius : magnetForce;
        return attract ? u * s : -u * s;
    }

private void attractOrRepel(Collider c)
    {
        if (Vec3.Distance(transform.position, c.transform.position) <= innerRadius)
        {
            return;
        }

        c.gameObject.GetComponent<Rigidbody>()!.AddForce(ForceAt(c.transform.position), ForceMode.Force);
    }
}
