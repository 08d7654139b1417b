using System.Numerics;
using Squishbox.Forge.Models;
using L = Squishbox.Forge.Machine.MachineLayout;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The capsule machine's models (<c>models/machine.glb</c>), one node per part, each with its own mesh. Fixed
/// parts are modelled in the machine's frame (<see cref="MachineLayout"/>); parts that move (knob, coin, eggs,
/// hands) are centred on their own origin.
/// </summary>
public static class MachineModel
{
    public const string FilePath = "models/machine.glb";

    /// <summary>Node names, as scene data addresses them ("models/machine.glb#Body").</summary>
    public const string Body = "Body", Trims = "Trims", Globe = "Globe", GlobeInside = "GlobeInside", SlotPlate = "SlotPlate",
        Recesses = "Recesses", Slit = "Slit", TrayFlap = "TrayFlap", Knob = "Knob", KnobGrip = "KnobGrip", Coin = "Coin", Egg = "Egg",
        Hand = "Hand", HandCuff = "HandCuff";

    public static GlbDocument Build()
    {
        // Every part is white: the scene gives each its colour (and the body its skin, the eggs their foil), and a
        // mesh colour would be multiplied in a second time.
        var doc = new GlbDocument();
        Add(doc, Body, BodyMesh());
        Add(doc, Trims, TrimsMesh());
        Add(doc, Globe, GlobeMesh());
        Add(doc, GlobeInside, GlobeInsideMesh());
        Add(doc, SlotPlate, SlotPlateMesh());
        Add(doc, Recesses, RecessMesh());
        Add(doc, Slit, SlitMesh());
        Add(doc, TrayFlap, FlapMesh());
        Add(doc, Knob, KnobMesh());
        Add(doc, KnobGrip, GripMesh());
        Add(doc, Coin, CoinMesh());
        Add(doc, Egg, EggMesh(L.EggRadius));
        Add(doc, Hand, HandMesh());
        Add(doc, HandCuff, CuffMesh());
        return doc;
    }

    private static void Add(GlbDocument doc, string name, MeshBuilder mesh)
    {
        var material = new GlbMaterial(name) { BaseColor = Vector4.One, Roughness = 0.35f };
        var glbMesh = new GlbMesh(name);
        glbMesh.Primitives.Add(new GlbPrimitive(mesh, material));
        doc.Roots.Add(new GlbNode(name) { Mesh = glbMesh });
    }

    /// <summary>The skin-coloured shell: the rounded body, the round foot and the cap on the globe.</summary>
    public static MeshBuilder BodyMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(RoundedBox.Build(L.BodyHalf, L.BodyCorner, 5, 3), new Vector3(0, L.BodyCentreY, 0)));
        m.Append(PartShapes.Placed(Cylinder.Build(L.FootRadius, L.FootHeight, 48), new Vector3(0, L.FootCentreY, 0)));
        m.Append(PartShapes.Placed(UvSphere.Build(32, 16), new Vector3(0, L.CapCentreY, 0), scale: new Vector3(0.085f, 0.03f, 0.085f)));
        m.Append(PartShapes.Placed(UvSphere.Build(24, 12), new Vector3(0, L.CapCentreY + 0.035f, 0), scale: new Vector3(0.03f)));
        return m;
    }

    /// <summary>White trims: the collar under the globe, the front panel, the tray housing and its lip, the knob's ring.</summary>
    public static MeshBuilder TrimsMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(Cylinder.Build(L.CollarRadius, L.CollarHeight, 48), new Vector3(0, L.CollarCentreY, 0)));
        m.Append(PartShapes.Placed(Cylinder.Build(L.CollarRadius + 0.015f, 0.012f, 48), new Vector3(0, L.CollarCentreY + L.CollarHeight / 2, 0)));
        m.Append(PartShapes.Placed(RoundedBox.Build(L.PanelHalf, 0.01f, 3), L.PanelCentre));
        m.Append(PartShapes.Placed(RoundedBox.Build(L.TrayHalf, 0.02f, 4), L.TrayCentre));
        m.Append(BasinMesh());
        m.Append(PartShapes.Placed(Cylinder.Build(L.KnobRadius + 0.008f, 0.01f, 40), L.KnobCentre + new Vector3(0, 0, 0.016f), new Vector3(90, 0, 0)));
        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(0.2f, 0.018f, 0.012f), 0.008f, 3), new Vector3(0, -0.42f, L.FrontZ - 0.004f)));
        // A raised heart on the front between the trim and the tray.
        MeshBuilder heart = OutlineExtrusion.Build(Outline.Heart(0.05f, 96), 0.006f, 0.005f, 3, []);
        m.Append(PartShapes.Placed(heart, new Vector3(0, -0.53f, L.FrontZ - 0.002f)));
        return m;
    }

    /// <summary>The tray's basin in front of the mouth: a floor, a low front rim and two side walls.</summary>
    public static MeshBuilder BasinMesh()
    {
        var m = new MeshBuilder();
        const float wall = 0.007f, reach = L.BasinReach, half = L.BasinHalfWidth;
        float floorY = L.BasinFloorY, front = L.TrayFrontZ - reach;
        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(half, 0.006f, reach / 2 + 0.004f), 0.004f, 3), new Vector3(0, floorY - 0.006f, L.TrayFrontZ - reach / 2)));
        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(half, L.BasinRim / 2 + 0.005f, wall), 0.006f, 3), new Vector3(0, floorY + L.BasinRim / 2 - 0.006f, front + wall)));
        foreach (float side in new[] { -1f, 1f })
        {
            m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(wall, L.BasinRim / 2 + 0.005f, reach / 2 + 0.004f), 0.006f, 3),
                new Vector3(side * (half - wall), floorY + L.BasinRim / 2 - 0.006f, L.TrayFrontZ - reach / 2)));
        }

        return m;
    }

    public static MeshBuilder GlobeMesh() => PartShapes.Placed(UvSphere.Build(48, 32), new Vector3(0, L.GlobeCentreY, 0), scale: new Vector3(L.GlobeRadius));

    /// <summary>The inside of the globe as a collision surface for the eggs: a coarse sphere facing inwards, open at nothing.</summary>
    public static MeshBuilder GlobeInsideMesh()
    {
        MeshBuilder m = PartShapes.Placed(UvSphere.Build(20, 12), new Vector3(0, L.GlobeCentreY, 0), scale: new Vector3(L.GlobeRadius - 0.008f));
        m.FlipWinding();
        for (int i = 0; i < m.VertexCount; i++)
        {
            m.Normals[i] = -m.Normals[i];
        }

        return m;
    }

    /// <summary>The coin slot's plate, centred on its own middle (the scene places it), so its clunk squashes it in place.</summary>
    public static MeshBuilder SlotPlateMesh() => RoundedBox.Build(L.SlotPlateHalf, 0.008f, 3);

    /// <summary>The dark coin slit on top of the slot plate, in the plate's frame (a child of it in the scene).</summary>
    public static MeshBuilder SlitMesh()
    {
        var slit = new Vector3(L.CoinRadius + 0.003f, 0.002f, 0.0055f);
        return PartShapes.Placed(RoundedBox.Build(slit, 0.0015f, 2), new Vector3(0, L.SlotPlateHalf.Y - 0.0005f, 0));
    }

    /// <summary>The tray's dark mouth.</summary>
    public static MeshBuilder RecessMesh()
    {
        var mouth = new Vector3(L.MouthHalf.X, L.MouthHalf.Y, 0.004f);
        return PartShapes.Placed(RoundedBox.Build(mouth, 0.003f, 2), new Vector3(0, L.MouthCentreY, L.TrayFrontZ - 0.001f));
    }

    /// <summary>
    /// The tray's flap, a tinted see-through door over the mouth, modelled about its hinge (the origin, along x):
    /// it hangs down (−y) from there, so turning its object about x swings it open.
    /// </summary>
    public static MeshBuilder FlapMesh() =>
        PartShapes.Placed(RoundedBox.Build(new Vector3(L.MouthHalf.X + 0.002f, L.MouthHalf.Y * 0.62f, 0.003f), 0.003f, 2), new Vector3(0, -L.MouthHalf.Y * 0.62f, 0));

    /// <summary>The spin knob's disc, its axis along z, centred on the knob's origin.</summary>
    public static MeshBuilder KnobMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(Cylinder.Build(L.KnobRadius, L.KnobDepth, 48), Vector3.Zero, new Vector3(90, 0, 0)));
        m.Append(PartShapes.Placed(Dome.Build(L.KnobRadius * 0.92f, 48, 6, s => 0.004 * (1 - s * s)), new Vector3(0, 0, -L.KnobDepth / 2 + 0.0001f), new Vector3(0, 180, 0)));
        return m;
    }

    /// <summary>The knob's grip bar across its front face.</summary>
    public static MeshBuilder GripMesh() =>
        PartShapes.Placed(RoundedBox.Build(new Vector3(L.KnobRadius * 0.84f, 0.0075f, 0.008f), 0.005f, 3), new Vector3(0, 0, -L.KnobDepth / 2 - 0.006f));

    /// <summary>The coin: a thick disc (axis y) with a raised rim and an embossed star on both faces.</summary>
    public static MeshBuilder CoinMesh()
    {
        var m = new MeshBuilder();
        float r = L.CoinRadius, t = L.CoinThickness;
        m.Append(Cylinder.Build(r, t, 48));
        Outline star = Outline.Star(5, r * 0.55f, r * 0.25f, r * 0.06f, r * 0.05f, 3);
        MeshBuilder relief = OutlineExtrusion.Build(star, 0.0006f, 0.0005f, 2, []);
        foreach (float side in new[] { 1f, -1f })
        {
            m.Append(PartShapes.Placed(relief, new Vector3(0, side * t / 2, 0), new Vector3(side * -90, 0, 0)));
            m.Append(PartShapes.Placed(RimBand(r), new Vector3(0, side * (t / 2 + 0.0003f), 0)));
        }

        return m;
    }

    // A flat ring (annulus) just above a coin face, for the raised rim.
    private static MeshBuilder RimBand(float r)
    {
        var m = new MeshBuilder();
        const int n = 48;
        for (int i = 0; i <= n; i++)
        {
            double a = 2 * Math.PI * i / n;
            var d = new Vector3((float)Math.Sin(a), 0, (float)Math.Cos(a));
            m.AddVertex(d * r * 0.98f, Vector3.UnitY, new Vector2((float)i / n, 0));
            m.AddVertex(d * r * 0.82f, Vector3.UnitY, new Vector2((float)i / n, 1));
        }

        for (int i = 0; i < n; i++)
        {
            m.AddQuad(2 * i, 2 * i + 1, 2 * i + 3, 2 * i + 2);
        }

        MeshBuilder both = m.Clone();
        MeshBuilder back = m.Clone();
        back.FlipWinding();
        for (int i = 0; i < back.VertexCount; i++)
        {
            back.Normals[i] = -back.Normals[i];
        }

        both.Append(back);
        return both;
    }

    /// <summary>
    /// A two-tone capsule egg, a sphere: uv v from 0 at the top to 1 at the bottom, so the foil texture's top half
    /// covers the top. Fine enough that its outline stays round in the coin's close-up.
    /// </summary>
    public static MeshBuilder EggMesh(float radius)
    {
        MeshBuilder m = PartShapes.Grid((u, v) => UvSphere.Direction(u, v) * radius, 0, 1, 0, 1, 48, 32, new Vector4(0, 0, 1, 1));
        return PartShapes.Facing(m, Vector3.Zero);
    }

    /// <summary>A cartoon glove pointing up (+y) with its index finger, palm towards −z; about 1 unit tall.</summary>
    public static MeshBuilder HandMesh()
    {
        var m = new MeshBuilder();
        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(0.24f, 0.22f, 0.12f), 0.11f, 5), new Vector3(0, -0.05f, 0)));
        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(0.075f, 0.28f, 0.075f), 0.07f, 5), new Vector3(-0.13f, 0.36f, 0)));
        for (int i = 0; i < 3; i++)
        {
            m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(0.07f, 0.075f, 0.1f), 0.065f, 4), new Vector3(-0.02f + i * 0.11f, 0.17f, -0.06f)));
        }

        m.Append(PartShapes.Placed(RoundedBox.Build(new Vector3(0.07f, 0.16f, 0.07f), 0.065f, 4), new Vector3(-0.27f, 0.0f, -0.04f), new Vector3(0, 0, -40)));
        return m;
    }

    /// <summary>The sleeve cuff at the glove's wrist.</summary>
    public static MeshBuilder CuffMesh() => PartShapes.Placed(Cylinder.Build(0.2f, 0.12f, 40), new Vector3(0, -0.33f, 0), scale: new Vector3(1.25f, 1, 0.75f));
}
