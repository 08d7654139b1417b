using System.Numerics;

namespace Squishbox.Forge.Machine;

/// <summary>
/// Where the machine's parts sit, shared by its models and its scene. Positions are in the machine's frame (the
/// machine object stands at <see cref="Root"/> in the world, unturned), in scene units: the machine is about 1.4
/// units tall, its front faces −z towards the camera. The camera stops of the play (coin and slot, tray, egg) are
/// fixed world positions, so the parts are placed to be framed from there.
/// </summary>
public static class MachineLayout
{
    /// <summary>World position of the machine object.</summary>
    public static readonly Vector3 Root = new(0, 0, 1.25f);

    // Body: a rounded box on a round foot, the globe on a collar on top.
    public static readonly Vector3 BodyHalf = new(0.25f, 0.39f, 0.22f);
    public const float BodyCentreY = -0.51f;
    public const float BodyCorner = 0.06f;
    public static float FrontZ => -BodyHalf.Z;

    public const float FootRadius = 0.31f;
    public const float FootHeight = 0.05f;
    public static float FootCentreY => BodyCentreY - BodyHalf.Y - FootHeight / 2 + 0.005f;

    public const float GlobeRadius = 0.27f;
    public const float GlobeCentreY = 0.16f;
    public const float CollarRadius = 0.2f;
    public const float CollarHeight = 0.05f;
    public static float CollarCentreY => BodyCentreY + BodyHalf.Y + CollarHeight / 2 - 0.01f;
    public static float CapCentreY => GlobeCentreY + GlobeRadius + 0.004f;

    /// <summary>The egg of the globe: half width and half height.</summary>
    public const float EggRadius = 0.052f;
    public const float EggHalfHeight = 0.057f;

    // Front panel with the spin knob and the coin slot.
    public static readonly Vector3 PanelCentre = new(0, -0.25f, -0.22f - 0.008f);
    public static readonly Vector3 PanelHalf = new(0.115f, 0.09f, 0.01f);

    public static readonly Vector3 KnobCentre = new(-0.04f, -0.2f, -0.22f - 0.03f);
    public const float KnobRadius = 0.032f;
    public const float KnobDepth = 0.016f;

    public static readonly Vector3 SlotPlateCentre = new(0.045f, -0.29f, -0.22f - 0.03f);
    public static readonly Vector3 SlotPlateHalf = new(0.026f, 0.04f, 0.018f);
    public static float SlotTopY => SlotPlateCentre.Y + SlotPlateHalf.Y;

    // The tray at the bottom front and the capsule's way down to it.
    public static readonly Vector3 TrayCentre = new(0, -0.7f, -0.22f - 0.04f);
    public static readonly Vector3 TrayHalf = new(0.085f, 0.075f, 0.05f);
    public static float TrayFrontZ => TrayCentre.Z - TrayHalf.Z;

    /// <summary>Where the capsule comes to rest in the tray.</summary>
    public static readonly Vector3 CapsuleRest = new(0, -0.727f, TrayFrontZ - 0.026f);

    public const float CoinRadius = 0.0175f;
    public const float CoinThickness = 0.005f;

    /// <summary>World position of a point given in the machine's frame.</summary>
    public static Vector3 World(Vector3 local) => Root + local;
}
