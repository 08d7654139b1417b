using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// Stirs the eggs in the globe while the spin knob turns, as the mixing wheel under a real machine's globe would:
/// each physics step in which <see cref="knob"/> has turned, every egg (a rigid body among this object's children)
/// is swept round the globe's upright axis through this object and the lower ones are tossed up, both in proportion
/// to the knob's speed. Eggs differ a little in how hard they are tossed (by their place among the children), so
/// the pile churns rather than jumping as one. Runs in the physics step, on the main thread.
/// </summary>
public sealed class EggStirrer : Component
{
    /// <summary>The part that turns (its local rotation is read).</summary>
    public SceneObject? knob;

    /// <summary>Sideways acceleration round the axis, units/s², at one turn of the knob a second.</summary>
    public float swirl = 1.2f;

    /// <summary>Upward acceleration of the eggs low in the globe, units/s², at one turn a second.</summary>
    public float lift = 12f;

    /// <summary>Height (world) below which eggs are tossed with the full lift; above it the lift fades out.</summary>
    public float liftBelow;

    private Quat lastTurn;
    private bool seen;

    /// <summary>The knob's speed in turns a second over the last physics step (0 when it stands still).</summary>
    public float KnobSpeed { get; private set; }

    protected override void OnFixedUpdate()
    {
        if (knob == null)
        {
            return;
        }

        Quat turn = knob.transform.localRotation;
        float degrees = seen ? Quat.Angle(lastTurn, turn) : 0f;
        lastTurn = turn;
        seen = true;
        float dt = Time.fixedDeltaTime;
        KnobSpeed = dt > 0 ? degrees / 360f / dt : 0f;
        if (KnobSpeed < 0.02f)
        {
            return;
        }

        Vec3 axis = transform.position;
        for (int i = 0; i < transform.childCount; i++)
        {
            Rigidbody? egg = transform.GetChild(i).gameObject.GetComponent<Rigidbody>();
            if (egg == null || !egg.isActiveAndEnabled)
            {
                continue;
            }

            Vec3 p = egg.transform.position;
            var outward = new Vec3(p.x - axis.x, 0, p.z - axis.z);
            Vec3 round = outward.IsZero ? Vec3.right : Vec3.Cross(Vec3.up, outward).normalized;
            float low = Math.Clamp(1f - (p.y - liftBelow) / 0.1f, 0f, 1f);
            float toss = 0.75f + 0.5f * ((i * 7919 % 13) / 12f);
            egg.AddForce((round * swirl + Vec3.up * (lift * low * toss)) * KnobSpeed, ForceMode.Acceleration);
        }
    }
}
