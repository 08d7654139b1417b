using System.Text.Json.Nodes;
using Squishbox.Desktop.Tests.Pictures;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Tests.Rendering;

/// <summary>
/// The game's lit shaders compiled in a real window from a copy of the shader folder in which two of them include
/// what they may not: the foil names a path, the glass a chunk that is not there. Those two are refused with the
/// reason in the log (and drawn with the toy shader); every other lit shader compiles with the shared chunk.
/// </summary>
public sealed class ShaderIncludeWindowTests
{
    private static readonly string[] Lit = ["toy", "chocolate", "foil", "glass", "water"];

    [WindowFact]
    public void A_bad_include_fails_only_its_own_shader_and_says_why()
    {
        string dir = Directory.CreateTempSubdirectory("squishbox-shader-include-").FullName;
        string assets = Path.Combine(dir, "assets"), shaders = Path.Combine(assets, "shaders");
        Directory.CreateDirectory(shaders);
        foreach (string f in Directory.GetFiles(Path.Combine(AssetLocator.RepoAssets(), "shaders")))
        {
            File.Copy(f, Path.Combine(shaders, Path.GetFileName(f)));
        }

        // The scene's model is copied in: the asset loader follows no link out of its folder.
        Directory.CreateDirectory(Path.Combine(assets, "models"));
        File.Copy(Path.Combine(AssetLocator.RepoAssets(), "models", "machine.glb"), Path.Combine(assets, "models", "machine.glb"));
        Directory.CreateSymbolicLink(Path.Combine(assets, "fonts"), Path.Combine(AssetLocator.RepoAssets(), "fonts"));

        Rewrite(Path.Combine(shaders, "foil.fs"), "// include: ../shaders/lit");
        Rewrite(Path.Combine(shaders, "glass.fs"), "// include: missing");

        var objects = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Main Camera", ["tag"] = "MainCamera", ["position"] = new JsonArray(0, 0, -0.6),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Camera" }),
            },
            new JsonObject
            {
                ["name"] = "Directional Light", ["euler"] = new JsonArray(40, 46, 0),
                ["components"] = new JsonArray(new JsonObject { ["type"] = "Light", ["intensity"] = 1.0 }),
            },
        };
        for (int i = 0; i < Lit.Length; i++)
        {
            objects.Add(new JsonObject
            {
                ["name"] = "Egg" + i, ["position"] = new JsonArray((i - 2) * 0.08, 0, 0),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "MeshFilter", ["sharedMesh"] = new JsonObject { ["asset"] = "models/machine.glb#Egg" } },
                    new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterial"] = new JsonObject { ["shader"] = Lit[i], ["color"] = "#E0A070" } }),
            });
        }

        string scene = Path.Combine(dir, "eggs.json");
        File.WriteAllText(scene, new JsonObject { ["buildIndex"] = -1, ["name"] = "eggs", ["objects"] = objects }.ToJsonString());
        (int code, string errors) = DesktopProcess.Run(dir, ["--scene-file", scene, "--screen", "540x960", "--fixed-dt", "0.02", "--frames", "3",
            "--prefs", Path.Combine(dir, "prefs.json"), "--mute"], new Dictionary<string, string> { ["SQUISHBOX_ASSETS"] = assets });
        Assert.True(code == 0, errors);

        Assert.Contains("shader 'foil': foil.fs line", errors, StringComparison.Ordinal);
        Assert.Contains("include '../shaders/lit' is not a plain name", errors, StringComparison.Ordinal);
        Assert.Contains("shader 'glass': glass.fs line", errors, StringComparison.Ordinal);
        Assert.Contains("no missing.glsl to include", errors, StringComparison.Ordinal);
        foreach (string good in new[] { "toy", "chocolate", "water" })
        {
            Assert.DoesNotContain($"shader '{good}'", errors, StringComparison.Ordinal);
        }

        Directory.Delete(dir, recursive: true);
    }

    private static void Rewrite(string stage, string include)
    {
        string text = File.ReadAllText(stage);
        Assert.Contains("// include: lit\n", text, StringComparison.Ordinal);
        File.WriteAllText(stage, text.Replace("// include: lit\n", include + "\n", StringComparison.Ordinal));
    }
}
