using System.Text.Json.Nodes;
using Squishbox.Forge.Machine;
using Squishbox.Platform;
using static Squishbox.Forge.Scenes.Game.MachineClips;
using L = Squishbox.Forge.Machine.MachineLayout;
using N = System.Numerics.Vector3;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The capsule machine's part of the main scene: camera and key light, the machine with its globe, egg template,
/// coin, slot, spin knob, tray and capsule, the hint hands, and the egg that is opened. The machine starts hidden
/// (the loading panel reveals it). Camera stops of the play are fixed world positions; the parts sit where
/// <see cref="MachineLayout"/> puts them so that each stop frames them.
/// </summary>
public static class MachinePart
{
    private const string Model = "models/machine.glb#";
    private const string EggModel = "models/egg_open.glb#";

    /// <summary>World pose of the coin's parent: a half turn about y, placed so that the coin's slot targets land in the slit.</summary>
    public static readonly Vec3 CoinFrameEuler = new(0, 180, 0);

    /// <summary>Where the coin waits to be dragged, world.</summary>
    public static Vec3 CoinHome => V(L.Root) + new Vec3(-0.07f, -0.31f, -0.275f);

    /// <summary>The coin's centre when it has slid into the slit, world: all the way in, out of sight.</summary>
    public static Vec3 CoinInSlot => V(L.World(new N(L.SlotPlateCentre.X, L.SlotTopY - L.CoinRadius - 0.003f, L.SlotPlateCentre.Z)));

    /// <summary>The coin's last local target (after the glide into the slot's mouth).</summary>
    public static readonly Vec3 CoinSlidLocal = new(-0.138f, 0.58f, 0.021f);

    public static Vec3 CoinFramePosition => CoinInSlot - Quat.Euler(CoinFrameEuler) * CoinSlidLocal;

    public static void Build(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        SceneSpec scene = ctx.Scene;
        ctx.Camera = scene.Root("Main Camera").Tagged("MainCamera").At(0, -0.27f, -0.17f)
            .With("Camera", ("fieldOfView", 60f), ("nearClipPlane", 0.004f));
        ctx.DirectionalLight = scene.Root("Directional Light").Turned(40, 46, 0)
            .With("Light", ("color", Color.FromHex("#FFF1E0")), ("intensity", 1f));

        ObjectSpec machine = scene.Root("EGG_Machine_3.0").Tagged("Machine").Inactive();
        machine.Position = V(L.Root);
        ctx.Machine = machine;
        machine.With("BoxCollider", ("isTrigger", true), ("center", new Vec3(0, L.BodyCentreY, 0)), ("size", V(L.BodyHalf * 2)));
        machine.With("SphereCollider", ("isTrigger", true), ("center", new Vec3(0, L.GlobeCentreY, 0)), ("radius", L.GlobeRadius + 0.012f));

        ctx.MachineBody = Mesh(machine, "Body", MachineModel.Body, Toy("#FFFFFF", MachineMaker.SkinPath(0), 0.85f));
        Mesh(machine, "Trims", MachineModel.Trims, Toy("#FFFFFF", null, 0.8f));
        ObjectSpec plate = Mesh(machine, "SlotPlate", MachineModel.SlotPlate, Toy("#E2E4EE", null, 0.9f));
        plate.Position = V(L.SlotPlateCentre);
        Mesh(plate, "Slit", MachineModel.Slit, Toy("#1C1425", null, 0.2f));
        Mesh(machine, "Recesses", MachineModel.Recesses, Toy("#1C1425", null, 0.2f));
        ObjectSpec globe = Mesh(machine, "Globe", MachineModel.Globe, Glass("#EEF5FF24", 0.75f));
        globe.Child("GlobeWall").With("MeshCollider", ("sharedMesh", new Asset(Model + MachineModel.GlobeInside)));
        ObjectSpec zone = globe.Child("gravityzone");
        ObjectSpec flap = Mesh(machine, "TrayFlap", MachineModel.TrayFlap, Glass(MachinePalette.SkinAccents[0] + "A0", 0.5f)).Turned(CapsuleDropClip.FlapShut, 0, 0);
        flap.Position = V(L.FlapHinge);
        // Eggs drop from a spout that circles under the cap, so they land all over the pile and fill the globe
        // evenly instead of heaping into a cone under one point.
        ObjectSpec spout = machine.Child("EggSpout").At(0, L.GlobeCentreY + 0.13f, 0);
        spout.With("TweenAnimation", ("kind", "LocalRotate"), ("by", new Vec3(0, 360, 0)), ("duration", 0.9f), ("ease", "Linear"), ("yoyo", false));
        ObjectSpec initPos = spout.Child("eggInitPos").At(0.08f, 0, 0);

        ObjectSpec capsule = machine.Child("Egg_Chocolate_Inner_001").Tagged("AnimationEgg").Inactive().Scaled(L.CapsuleScale);
        capsule.Position = CapsuleDropClip.Start;
        Drawn(capsule, MachineModel.Egg, Toy("#FFFFFF", MachineMaker.FoilPath(0), 0.7f));
        capsule.With("BoxCollider", ("enabled", false), ("size", new Vec3(0.13f, 0.13f, 0.13f)));
        machine.With("Animator", ("clips", Clips(CapsuleDropClip.Build())));

        ObjectSpec spin = machine.Child("SpinButton").Tagged("spinButton");
        spin.Position = V(L.KnobCentre);
        spin.With("BoxCollider", ("enabled", false), ("size", new Vec3(2.4f * L.KnobRadius, 2.4f * L.KnobRadius, 0.04f)));
        spin.With("Animator", ("clips", Clips(OnTrigger("turn", "spinButton", 1.6f,
            Track("Knob", "euler", K(0, 0, 0, 0), K(0.5f, 0, 0, -120), K(1f, 0, 0, -240), K(1.6f, 0, 0, -360))))));
        ObjectSpec knob = Mesh(spin, "Knob", MachineModel.Knob, Toy("#FFE38A", null, 0.9f));
        ObjectSpec grip = Mesh(knob, "Grip", MachineModel.KnobGrip, Toy(MachinePalette.SkinAccents[0], null, 0.9f));
        // The knob's turn churns the eggs (the lower ones hop), so the spin is seen in the globe too.
        zone.Position = new Vec3(0, L.GlobeCentreY, 0);
        zone.With("EggStirrer", ("knob", knob), ("swirl", 5f), ("lift", 60f), ("liftBelow", L.World(new N(0, L.GlobeCentreY - L.GlobeRadius + 0.1f, 0)).Y));

        Vec3 slotTop = V(new N(L.SlotPlateCentre.X, L.SlotTopY, L.SlotPlateCentre.Z));
        ObjectSpec slot = machine.Child("CoinSlot").Inactive();
        slot.Position = slotTop + new Vec3(0, 0.015f, -0.035f);
        slot.With("BoxCollider", ("isTrigger", true), ("size", new Vec3(0.07f, 0.06f, 0.07f)));
        ObjectSpec blocker = machine.Child("SlotBlocker");
        blocker.Position = slotTop;
        blocker.With("BoxCollider", ("size", new Vec3(0.04f, 0.006f, 0.012f)));
        plate.With("SlotClunk", ("watch", blocker));

        ObjectSpec frame = machine.Child("CoinFrame");
        frame.Position = CoinFramePosition - V(L.Root);
        frame.Euler = CoinFrameEuler;
        ObjectSpec coin = frame.Child("Coin").Tagged("Coin").Inactive().Turned(90, 0, 0);
        coin.Position = Quat.Euler(CoinFrameEuler).Inverse() * (CoinHome - CoinFramePosition);
        Drawn(coin, MachineModel.Coin, Toy("#E69218", null, 1f));
        coin.With("BoxCollider", ("size", new Vec3(2.2f * L.CoinRadius, 0.012f, 2.2f * L.CoinRadius)));
        coin.With("DragToMove");
        coin.With("FingerSelection");
        coin.With("TweenAnimation", ("kind", "LocalRotate"), ("by", new Vec3(0, 0, 14)), ("duration", 0.8f));

        ObjectSpec hand1 = Hand(machine, "hand1", CoinHome + new Vec3(0.03f, -0.05f, -0.012f), 25, 0.045f);
        ObjectSpec hand2 = Hand(machine, "hand2", V(L.World(L.KnobCentre)) + new Vec3(0.035f, -0.055f, -0.03f), 25, 0.045f);
        ObjectSpec hand3 = Hand(machine, "hand3", V(L.Root) + new Vec3(0.2f, -0.08f, -0.33f), 30, 0.15f);
        ObjectSpec hand4 = Hand(machine, "hand4", V(L.World(L.CapsuleRest)) + new Vec3(0.07f, -0.045f, -0.04f), 25, 0.05f);
        (ctx.Hand1, ctx.Hand2, ctx.Hand3, ctx.Hand4) = (hand1, hand2, hand3, hand4);

        ObjectSpec templates = scene.Root("Templates").Inactive();
        ObjectSpec egg = templates.Child("Egg");
        Drawn(egg, MachineModel.Egg, Toy("#FFFFFF", MachineMaker.FoilPath(0), 0.7f));
        egg.With("SphereCollider", ("radius", L.EggRadius + L.EggContactSkin));
        egg.With("Rigidbody", ("mass", 0.05f), ("drag", 0.4f), ("angularDrag", 0.8f));

        machine.With("MachineController",
            ("eggInitPos", initPos),
            ("egg", egg), ("camera", ctx.Camera), ("coin", coin), ("coinCollider", slot),
            ("hand1", hand1), ("hand3", hand3), ("limit", 37),
            ("eggTextures", Foils()));
        coin.With("CoinMachine",
            ("camera", ctx.Camera), ("spinButton", spin), ("cube", blocker), ("hand2", hand2), ("hand4", hand4),
            ("animatedEgg", capsule), ("eggTextures", Foils()));

        // The grip, the flap and the hands' cuffs follow the skin the loading panel gives the body.
        List<ObjectSpec> tinted = [grip, flap, .. new[] { hand1, hand2, hand3, hand4 }.Select(h => h.Children.First(c => c.Name == "Cuff"))];
        machine.With("SkinAccents", ("body", ctx.MachineBody),
            ("skins", Enumerable.Range(0, MachinePalette.Skins.Length).Select(i => new Asset(MachineMaker.SkinPath(i))).ToList()),
            ("accents", MachinePalette.SkinAccents.ToList()),
            ("tinted", tinted));

        ctx.EggOpening = EggOpeningPart.Build(scene);
        coin.Component("CoinMachine").Fields["blendEgg"] = ctx.EggOpening;
    }

    /// <summary>Sets the references into the interface and play parts (those that exist).</summary>
    public static void Wire(MainSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (ctx.Machine == null || ctx.EggOpening == null)
        {
            throw new InvalidOperationException("the machine part must be built before it is wired");
        }

        ComponentSpec coinMachine = ctx.Machine.Children.First(c => c.Name == "CoinFrame").Children[0].Component("CoinMachine");
        Set(coinMachine, "eggBGPanel", ctx.EggBackground);
        Set(coinMachine, "machineBGPanel", ctx.MachineBackground);
        if (UiPart.EggHint is { } eggHint)
        {
            EggOpeningPart.WireHint(ctx.EggOpening, eggHint);
        }

        ComponentSpec controller = ctx.Machine.Component("MachineController");
        ObjectSpec?[] buttons = [ctx.SettingsButton, ctx.GalleryButton];
        if (buttons.Any(b => b != null))
        {
            controller.Fields["settingGalleryBtns"] = buttons.Where(b => b != null).ToList();
        }

        ComponentSpec opening = ctx.EggOpening.Component("EggBlendController");
        opening.Fields["models"] = ctx.Toys.ToList();
        opening.Fields["modelsMesh"] = ctx.ToyMeshes.Select(m => new Asset(m)).ToList();
        Set(opening, "sideBar", ctx.SideBar);
    }

    private static void Set(ComponentSpec c, string field, ObjectSpec? target)
    {
        if (target != null)
        {
            c.Fields[field] = target;
        }
    }

    private static List<Asset> Foils() => Enumerable.Range(0, MachinePalette.Foils.Length).Select(i => new Asset(MachineMaker.FoilPath(i))).ToList();

    /// <summary>A hint hand pointing up and turned <paramref name="tilt"/> degrees, bobbing along its finger once a second.</summary>
    private static ObjectSpec Hand(ObjectSpec parent, string name, Vec3 world, float tilt, float size)
    {
        ObjectSpec hand = parent.Child(name).Inactive().Turned(0, 0, tilt).Scaled(size);
        hand.Position = world - V(L.Root);
        Vec3 along = Quat.Euler(0, 0, tilt) * Vec3.up;
        hand.With("TweenAnimation", ("kind", "LocalMove"), ("by", along * (size * 0.25f)), ("duration", 0.5f));
        Drawn(hand.Child("Glove"), MachineModel.Hand, Toy("#FFFFFF", null, 0.3f));
        Drawn(hand.Child("Cuff"), MachineModel.HandCuff, Toy(MachinePalette.SkinAccents[0], null, 0.3f));
        return hand;
    }

    private static ObjectSpec Mesh(ObjectSpec parent, string name, string node, MaterialSpec material) => Drawn(parent.Child(name), node, material);

    private static ObjectSpec Drawn(ObjectSpec o, string node, MaterialSpec material) =>
        o.With("MeshFilter", ("sharedMesh", new Asset(Model + node))).With("MeshRenderer", ("sharedMaterial", material));

    public static MaterialSpec Toy(string colour, string? texture, float gloss) =>
        new("toy", colour, texture == null ? null : new Asset(texture), new Dictionary<string, float> { ["_Glossiness"] = gloss });

    /// <summary>Glass: the colour's alpha is its opacity facing the eye, <paramref name="rim"/> the opacity its edges reach.</summary>
    private static MaterialSpec Glass(string colour, float rim) => new("glass", colour, null, new Dictionary<string, float> { ["_Rim"] = rim });

    public static Vec3 V(N v) => new(v.X, v.Y, v.Z);

    internal static string EggAsset(string node) => EggModel + node;
}
