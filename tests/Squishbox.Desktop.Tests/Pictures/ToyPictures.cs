using System.Globalization;
using System.Text.Json;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// Each toy of assets/models/toys.json shown by a <see cref="ModelInstance"/> in a scene of its own, lit from the
/// upper left, turned a little so its side shows, with the camera backed off until the whole toy fits; pictured lit,
/// then with the light put out. All eight run at once in their own windows; the pictures stay in the test output
/// folder (pictures/toys) for a look.
/// </summary>
public sealed class ToyPictures
{
    public const int Width = 540;
    public const int Height = 960;
    private const float FieldOfView = 40f;

    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "pictures", "toys");

    private readonly Dictionary<string, (int Code, string Errors)> runs = [];

    public ToyPictures()
    {
        Directory.CreateDirectory(Folder);
        if (DesktopProcess.Unavailable != null)
        {
            return;
        }

        Task<(string, (int, string))>[] all = [.. Files.Select(file => Task.Run(() => (file, Run(file))))];
        foreach ((string file, (int, string) result) in Task.WhenAll(all).Result)
        {
            runs[file] = result;
        }
    }

    /// <summary>The model files named in toys.json.</summary>
    public static IReadOnlyList<string> Files { get; } = ReadToyFiles();

    public static TheoryData<string> Toys => [.. Files];

    /// <summary>The saved picture of a toy (lit, or with the light out), after checking that its run went well.</summary>
    public Texture Picture(string file, bool lit = true)
    {
        (int code, string errors) = runs[file];
        Assert.True(code == 0, $"the game exited with {code}: {errors}");
        string png = PicturePath(file, lit);
        Assert.True(File.Exists(png), "no screenshot was saved: " + errors);
        return ImageDecoder.DecodeTexture(File.ReadAllBytes(png), png);
    }

    public static string PicturePath(string file, bool lit = true) =>
        Path.Combine(Folder, Path.GetFileNameWithoutExtension(file) + (lit ? "" : "-dark") + ".png");

    private static (int, string) Run(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        string work = Directory.CreateTempSubdirectory("squishbox-toy-").FullName;
        try
        {
            string scene = Path.Combine(work, "1-" + name + ".json");
            File.WriteAllText(scene, SceneFor(file));
            string script = Path.Combine(work, "script.json");
            File.WriteAllText(script, JsonSerializer.Serialize(new object[]
            {
                new { wait = 0.06 },
                new { screenshot = PicturePath(file) },
                new Dictionary<string, object> { ["call"] = new { @ref = "/Directional Light", component = "DemoActions" }, ["op"] = "Dim" },
                new { wait = 0.04 },
                new { screenshot = PicturePath(file, lit: false) },
            }));
            return DesktopProcess.Run(work,
            [
                "--scene-file", scene, "--script", script, "--screen", $"{Width}x{Height}", "--fixed-dt", "0.02", "--mute",
            ]);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>A scene with a camera on −z far enough for the toy's bounding sphere to fit the frame's width with a margin.</summary>
    private static string SceneFor(string file)
    {
        float radius = BoundingRadius(file);
        float halfWidth = MathF.Atan(MathF.Tan(FieldOfView / 2f * MathF.PI / 180f) * Width / Height);
        float distance = radius * 1.25f / MathF.Sin(halfWidth);
        string d = (-distance).ToString("0.###", CultureInfo.InvariantCulture);
        return $$"""
            { "buildIndex": 1, "name": "toy-picture",
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, {{d}}],
                  "components": [ { "type": "Camera", "fieldOfView": {{FieldOfView}} } ] },
                { "name": "Directional Light", "euler": [40, 46, 0], "components": [ { "type": "Light", "intensity": 1.0 }, { "type": "DemoActions" } ] },
                { "name": "Toy", "euler": [-12, 24, 0],
                  "components": [ { "type": "ModelInstance", "model": { "asset": "{{file}}" } } ] } ] }
            """;
    }

    /// <summary>Radius about the toy's origin of a sphere holding every vertex, with the nodes' poses applied.</summary>
    private static float BoundingRadius(string file)
    {
        ModelAsset model = GlbReader.ReadModel(Path.Combine(AssetLocator.RepoAssets(), file), new Shader("toy"));
        var world = new Mat4[model.Nodes.Count];
        float r = 0;
        for (int i = 0; i < model.Nodes.Count; i++)
        {
            ModelNode n = model.Nodes[i];
            Mat4 local = Mat4.TRS(n.LocalPosition, n.LocalRotation, n.LocalScale);
            world[i] = n.Parent >= 0 ? world[n.Parent] * local : local;
            foreach (Vec3 v in n.Mesh?.vertices ?? [])
            {
                r = MathF.Max(r, world[i].MultiplyPoint3x4(v).magnitude);
            }
        }

        return r;
    }

    private static List<string> ReadToyFiles()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetLocator.RepoAssets(), "models", "toys.json")));
        return [.. doc.RootElement.GetProperty("toys").EnumerateArray().Select(t => t.GetProperty("file").GetString()!)];
    }
}
