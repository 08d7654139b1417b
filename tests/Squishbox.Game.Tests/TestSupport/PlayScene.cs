using System.Globalization;
using System.Text;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>
/// Scene text for the play tests: a camera at (0, 0, −10) looking along +z, the sound and vibration services, the
/// play input with its bar, panel, label and confetti, and optionally a pop-it board of bubbles in rows of six in
/// the z = 0 plane (first side above, second below) and a squishy cube at the origin.
/// </summary>
internal static class PlayScene
{
    public static string Json(bool singletouch, int perSide = 0, int totalBubbleCount = 0, bool squishy = false, bool wireBubbles = true, float barFill = 0f)
    {
        var objects = new List<string>
        {
            """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""",
            """
            { "name": "Sound",
              "components": [ { "type": "SoundManager", "UiSource": { "ref": "/Sound/Ui" }, "efxSource": { "ref": "/Sound/Efx" },
                "efxBackgrondSource": { "ref": "/Sound/EfxBackground" }, "BackgroundmusicSource": { "ref": "/Sound/Music" } } ],
              "children": [
                { "name": "Ui", "components": [ { "type": "AudioSource" } ] },
                { "name": "Efx", "components": [ { "type": "AudioSource" } ] },
                { "name": "EfxBackground", "components": [ { "type": "AudioSource" } ] },
                { "name": "Music", "components": [ { "type": "AudioSource" } ] } ] }
            """,
            """{ "name": "Vibration", "components": [ { "type": "VibrationManager" } ] }""",
            """{ "name": "Confetti", "components": [ { "type": "ParticleEffect" } ] }""",
            $$"""
            { "name": "Canvas", "children": [
                { "name": "Bar", "components": [ { "type": "Image", "fillAmount": {{F(barFill)}} } ] },
                { "name": "Panel", "active": false, "children": [ { "name": "Label", "components": [ { "type": "Text" } ] } ] },
                { "name": "LevelLabel", "components": [ { "type": "Text" }, { "type": "XPManager", "levelText": { "ref": "/Canvas/LevelLabel" } } ] } ] }
            """,
            $$"""
            { "name": "Play", "components": [ { "type": "MultiTouch", "singletouch": {{(singletouch ? "true" : "false")}},
                "sideBarFill": { "ref": "/Canvas/Bar" }, "lvlCompletePanel": { "ref": "/Canvas/Panel" },
                "levelCompletePanelText": { "ref": "/Canvas/Panel/Label" }, "confetti": { "ref": "/Confetti" } } ] }
            """,
        };

        if (perSide > 0)
        {
            var first = Enumerable.Range(0, perSide).Select(i => $"{{ \"ref\": \"/Bubbles/A{i}\" }}");
            var second = Enumerable.Range(0, perSide).Select(i => $"{{ \"ref\": \"/Bubbles/B{i}\" }}");
            objects.Add($$"""
                { "name": "Board", "components": [ { "type": "ModelManager", "totalBubbleCount": {{totalBubbleCount}},
                    "Model": { "ref": "/Board/Model" }, "firstSide": [{{string.Join(", ", first)}}], "secondSide": [{{string.Join(", ", second)}}] } ],
                  "children": [ { "name": "Model", "euler": [22, 0, 0] } ] }
                """);
            var bubbles = new StringBuilder();
            for (int i = 0; i < perSide; i++)
            {
                bubbles.Append(Bubble("A" + i, BubblePosition(true, i), wireBubbles)).Append(',');
                bubbles.Append(Bubble("B" + i, BubblePosition(false, i), wireBubbles)).Append(i + 1 < perSide ? "," : "");
            }

            objects.Add($$"""{ "name": "Bubbles", "children": [ {{bubbles}} ] }""");
        }

        if (squishy)
        {
            objects.Add("""{ "name": "Squishy", "tag": "Squishy", "scale": [2, 2, 2], "components": [ { "type": "MeshCollider" } ] }""");
        }

        return $$"""{ "buildIndex": 1, "name": "play", "objects": [ {{string.Join(",\n", objects)}} ] }""";
    }

    /// <summary>World position of bubble <paramref name="i"/> of a side: rows of six, 0.7 apart.</summary>
    public static Vec3 BubblePosition(bool firstSide, int i)
    {
        int row = i / 6;
        float y = firstSide ? 0.5f + row * 0.7f : -0.5f - row * 0.7f;
        return new Vec3(-1.75f + (i % 6) * 0.7f, y, 0f);
    }

    /// <summary>Gives every skinned bubble a mesh with one blend shape (scene files name meshes only as assets).</summary>
    public static void GiveBubblesMeshes(World world)
    {
        foreach (SkinnedMeshRenderer r in world.FindObjectsOfType<SkinnedMeshRenderer>(includeInactive: true))
        {
            r.sharedMesh = BlendMesh();
        }
    }

    /// <summary>Gives the squishy's mesh collider a unit cube (scene files name meshes only as assets).</summary>
    public static void GiveSquishyMesh(World world)
    {
        if (world.FindByPath("/Squishy")?.GetComponent<MeshCollider>() is { } collider)
        {
            collider.sharedMesh = Cube();
        }
    }

    /// <summary>A unit cube centred on the origin whose triangles face outwards (a ray hits them only from outside).</summary>
    public static Mesh Cube()
    {
        // Each face: outward normal n = u × v; corners c − u − v, c + u − v, c + u + v, c − u + v wind around n.
        (Vec3 U, Vec3 V)[] faces =
        [
            (Vec3.up, Vec3.forward), (Vec3.forward, Vec3.up), // +x, −x
            (Vec3.forward, Vec3.right), (Vec3.right, Vec3.forward), // +y, −y
            (Vec3.right, Vec3.up), (Vec3.up, Vec3.right), // +z, −z
        ];
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        foreach ((Vec3 u, Vec3 v) in faces)
        {
            Vec3 c = Vec3.Cross(u, v) * 0.5f;
            Vec3 hu = u * 0.5f, hv = v * 0.5f;
            int i = vertices.Count;
            vertices.AddRange([c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv]);
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        return new Mesh { name = "cube", vertices = [.. vertices], triangles = [.. triangles] };
    }

    public static Mesh BlendMesh()
    {
        var mesh = new Mesh { vertices = [new Vec3(0, 0, 0), new Vec3(1, 0, 0), new Vec3(0, 1, 0)], triangles = [0, 1, 2] };
        Vec3[] dent = [new Vec3(0, 0, 0.1f), new Vec3(0, 0, 0.1f), new Vec3(0, 0, 0.1f)];
        mesh.BlendShapes.Add(new BlendShape("popped", dent, new Vec3[3]));
        return mesh;
    }

    private static string Bubble(string name, Vec3 p, bool wired) => $$"""
        { "name": "{{name}}", "tag": "Pop", "position": [{{F(p.x)}}, {{F(p.y)}}, {{F(p.z)}}],
          "components": [ { "type": "BoxCollider", "size": [0.6, 0.6, 0.2] }, { "type": "SkinnedMeshRenderer" },
            { "type": "BlendShapeManager", "blendInComValue": 100, "blendInSpeed": 0.05{{(wired ? ", \"nextGameObj\": { \"ref\": \"/Board\" }, \"OnBlendInnCompleted\": \"IncrementCounter\"" : "")}} } ] }
        """;

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
