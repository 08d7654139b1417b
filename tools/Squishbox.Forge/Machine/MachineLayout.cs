using System.Numerics;

namespace Squishbox.Forge.Machine;

/// <summary>
/// Where the machine's parts sit, shared by its models and its scene. Positions are in the machine's frame (the
/// machine object stands at <see cref="Root"/> in the world, unturned), in scene units: the machine is about 1.4
/// units tall, its front faces −z towards the camera. The camera stops of the play (coin and slot, tray, egg) are
/// fixed world positions, so the parts are placed to be framed from there: the machine stands far enough back that
/// the coin's stop sees the front panel with the lower half of the globe above it, rim to rim, and the tray's stop
/// the whole tray with room round the capsule.
/// </summary>
public static class MachineLayout
{
    /// <summary>World position of the machine object.</summary>
    public static readonly Vector3 Root = new(0, 0, 1.45f);

    // Body: a rounded box on a round foot, the globe on a collar on top.
    public static readonly Vector3 BodyHalf = new(0.25f, 0.39f, 0.22f);
    public const float BodyCentreY = -0.51f;
    public const float BodyCorner = 0.06f;
    public static float FrontZ => -BodyHalf.Z;

    public const float FootRadius = 0.31f;
    public const float FootHeight = 0.05f;
    public static float FootCentreY => BodyCentreY - BodyHalf.Y - FootHeight / 2 + 0.005f;

    public const float GlobeRadius = 0.22f;
    public const float GlobeCentreY = 0.115f;
    public const float CollarRadius = 0.2f;
    public const float CollarHeight = 0.05f;
    public static float CollarCentreY => BodyCentreY + BodyHalf.Y + CollarHeight / 2 - 0.01f;
    public static float CapCentreY => GlobeCentreY + GlobeRadius + 0.004f;

    /// <summary>The egg of the globe: a two-tone sphere of this radius, drawn as the sphere it collides as.</summary>
    public const float EggRadius = 0.04f;

    /// <summary>
    /// How much wider an egg's collider is than its drawn sphere: half the depth (1 cm) to which the physics engine
    /// lets resting bodies sink into each other before it pushes them apart, so drawn eggs just touch at worst.
    /// </summary>
    public const float EggContactSkin = 0.005f;

    // Front panel with the spin knob and the coin slot.
    public static readonly Vector3 PanelCentre = new(0, -0.25f, -0.22f - 0.008f);
    public static readonly Vector3 PanelHalf = new(0.135f, 0.1f, 0.01f);

    public static readonly Vector3 KnobCentre = new(-0.055f, -0.205f, -0.22f - 0.03f);
    public const float KnobRadius = 0.037f;
    public const float KnobDepth = 0.018f;

    public static readonly Vector3 SlotPlateCentre = new(0.06f, -0.29f, -0.22f - 0.03f);
    public static readonly Vector3 SlotPlateHalf = new(0.032f, 0.045f, 0.018f);
    public static float SlotTopY => SlotPlateCentre.Y + SlotPlateHalf.Y;

    // The tray at the bottom front: a housing with a dark mouth behind a flap, and a shallow basin in front of the
    // mouth that the capsule rolls out into.
    public static readonly Vector3 TrayCentre = new(0, -0.7f, -0.22f - 0.05f);
    public static readonly Vector3 TrayHalf = new(0.12f, 0.1f, 0.06f);
    public static float TrayFrontZ => TrayCentre.Z - TrayHalf.Z;

    /// <summary>The tray's dark mouth: half width and half height, its centre a little above the tray's.</summary>
    public static readonly Vector2 MouthHalf = new(0.094f, 0.066f);
    public static float MouthCentreY => TrayCentre.Y + 0.02f;
    public static float MouthBottomY => MouthCentreY - MouthHalf.Y;

    /// <summary>The basin: its floor's top (a step below the mouth), how far it reaches out, its half width, its front rim's height.</summary>
    public static float BasinFloorY => MouthBottomY - 0.018f;
    public const float BasinReach = 0.078f;
    public const float BasinHalfWidth = 0.1f;
    public const float BasinRim = 0.024f;

    /// <summary>The hinge of the tray's flap: along the top edge of the mouth, just in front of it.</summary>
    public static Vector3 FlapHinge => new(0, MouthCentreY + MouthHalf.Y + 0.004f, TrayFrontZ - 0.012f);

    /// <summary>The capsule's size as it drops (the globe's egg, scaled to fit the chute) and its radius.</summary>
    public const float CapsuleScale = 0.9f;
    public static float CapsuleRadius => EggRadius * CapsuleScale;

    /// <summary>Where the capsule comes to rest: on the basin's floor, in front of the mouth, behind the rim.</summary>
    public static Vector3 CapsuleRest => new(0, BasinFloorY + CapsuleRadius, TrayFrontZ - 0.042f);

    public const float CoinRadius = 0.019f;
    public const float CoinThickness = 0.005f;

    /// <summary>World position of a point given in the machine's frame.</summary>
    public static Vector3 World(Vector3 local) => Root + local;
}
