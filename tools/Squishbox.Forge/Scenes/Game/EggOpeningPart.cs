using Squishbox.Forge.Machine;
using Squishbox.Platform;
using static Squishbox.Forge.Scenes.Game.MachineClips;
using E = Squishbox.Forge.Machine.EggOpeningModel;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The egg that is opened: hidden until the capsule is tapped, then it glides in front of the camera. Its wrapper
/// halves peel ("blend") and drop, its three shell layers and the box's lid burst, the box's bottom falls. Every
/// loose piece is a rigid body without gravity until it goes, with a small collider at its middle so that resting
/// pieces never touch.
/// </summary>
public static class EggOpeningPart
{
    /// <summary>Where the egg waits before it glides in (its x and y are those of the egg view's camera).</summary>
    public static readonly Vec3 Start = new(-0.001f, 0.061f, 0.32f);

    public static ObjectSpec Build(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ObjectSpec egg = scene.Root("EggOpening").Inactive().Turned(0, 100, 0);
        egg.Position = Start;
        // Every tap on the egg ("break" turning true) gives a squash and a springy stretch back, played to its end.
        egg.With("Animator", ("clips", Clips(WhenBool("wobble", "break", 0.34f,
            Track("", "scale", K(0, 1, 1, 1), K(0.06f, 1.09f, 0.9f, 1.09f), K(0.15f, 0.95f, 1.07f, 0.95f), K(0.24f, 1.02f, 0.98f, 1.02f), K(0.34f, 1, 1, 1))))));

        ObjectSpec wrap = egg.Child("Wrap");
        WrapHalf(wrap, E.WrapLeft, -1);
        WrapHalf(wrap, E.WrapRight, 1);
        Drawn(wrap.Child(E.Band), E.Band, MachinePart.Toy("#FFFFFF", MachineMaker.BandPath, 0.4f));

        var pieces = E.Pieces().ToDictionary(p => p.Name);
        var layers = new List<ObjectSpec>();
        for (int layer = 0; layer < E.Layers.Length; layer++)
        {
            ObjectSpec l = egg.Child(E.Layers[layer] + "Egg");
            layers.Add(l);
            for (int s = 0; s < E.ShardsPerLayer; s++)
            {
                Loose(l, pieces[E.ShardName(layer, s)], Chocolate);
            }
        }

        ObjectSpec box = egg.Child("Box");
        ObjectSpec bottom = Loose(box, pieces[E.BoxBottom], MachinePart.Toy("#EFEBF5", null, 0.9f));
        ObjectSpec cap = Loose(box, pieces[E.BoxCap], MachinePart.Toy("#EFEBF5", null, 0.9f));

        ObjectSpec capsule = egg.Child("Capsule").Tagged("EggCapsule").Inactive();
        capsule.With("CapsuleCollider", ("isTrigger", true), ("radius", E.Radius * 1.15f), ("height", E.HalfHeight * 2.3f));
        ObjectSpec inner = egg.Child("CapsuleCollider").Tagged("EggCapsule");
        inner.With("BoxCollider", ("isTrigger", true), ("size", new Vec3(0.028f, 0.03f, 0.028f)));

        egg.With("EggBlendController",
            ("eggWrap", wrap), ("capsule", capsule), ("upperEgg", layers[0]), ("mediumEgg", layers[1]), ("lowerEgg", layers[2]),
            ("boxCap", cap), ("boxBottom", bottom), ("capsulecollider", inner), ("breakForce", 3f));
        egg.With("EggTapFeedback", ("shells", layers), ("crackAtTap", CrackAtTap.ToList()), ("hintAtTap", HintAtTap.ToList()));
        return egg;
    }

    /// <summary>How far the cracks reach after each tap: none while the foil comes off, growing over the three hits, all at the crack.</summary>
    private static readonly float[] CrackAtTap = [0, 0, 0, 0.3f, 0.55f, 0.78f, 1f];

    /// <summary>The egg view's caption after each tap (an empty one keeps the last).</summary>
    private static readonly string[] HintAtTap =
    [
        "Tap the egg to unwrap it", "", "Now crack the chocolate!", "", "", "", "Tap to break it open!", "", "",
        "Pop the lid!", "One more tap for your toy!", "Play with your new toy!",
    ];

    /// <summary>Glossy milk chocolate that cracks (the crack map shows where, the shader when).</summary>
    private static MaterialSpec Chocolate => new("chocolate", "#7A4424", new Asset(MachineMaker.CrackMapPath));

    /// <summary>The hint caption of the egg view, set once the interface exists.</summary>
    public static void WireHint(ObjectSpec egg, ObjectSpec hint)
    {
        ArgumentNullException.ThrowIfNull(egg);
        egg.Component("EggTapFeedback").Fields["hint"] = new Ref(hint, "Text");
    }

    private static void WrapHalf(ObjectSpec wrap, string name, int side)
    {
        ObjectSpec half = wrap.Child(name);
        half.With("SkinnedMeshRenderer", ("sharedMesh", new Asset(MachinePart.EggAsset(name))),
            ("sharedMaterial", new MaterialSpec("foil", "#FFFFFF", new Asset(MachineMaker.FoilPath(0)))));
        half.With("Animator", ("clips", Clips(OnTrigger("peel", "blend", 0.3f,
            Track("", "blendShape", K(0, 0, 0, 0), K(0.3f, 100, 0, 0)),
            Track("", "euler", K(0, 0, 0, 0), K(0.3f, 0, side * 12f, side * -28f))))));
        // Foil is light (a falling half cannot knock the chocolate out of place) and drifts down, tumbling.
        half.With("Rigidbody", ("useGravity", false), ("mass", 0.005f), ("drag", 8f), ("angularDrag", 1f));
        half.With("SphereCollider", ("radius", 0.003f), ("center", new Vec3(side * E.Radius * 0.9f, 0, 0)));
    }

    /// <summary>
    /// A piece that bursts: placed at its middle, drawn, a rigid body without gravity and a small collider. Heavy
    /// enough that the burst sends it only a little way out (the front pieces stay well clear of the camera), with
    /// drag to slow it at once; the tap feedback then lets it sink, tumbling, out of the view within about a second.
    /// </summary>
    private static ObjectSpec Loose(ObjectSpec parent, E.Piece piece, MaterialSpec material)
    {
        ObjectSpec o = Drawn(parent.Child(piece.Name), piece.Name, material);
        o.Position = MachinePart.V(piece.Centre);
        o.With("Rigidbody", ("useGravity", false), ("mass", 0.1f), ("drag", 30f), ("angularDrag", 1.2f));
        o.With("SphereCollider", ("radius", 0.0022f));
        return o;
    }

    private static ObjectSpec Drawn(ObjectSpec o, string node, MaterialSpec material) =>
        o.With("MeshFilter", ("sharedMesh", new Asset(MachinePart.EggAsset(node)))).With("MeshRenderer", ("sharedMaterial", material));
}
