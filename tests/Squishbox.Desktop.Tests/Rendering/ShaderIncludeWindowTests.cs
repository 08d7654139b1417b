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

        var objects = new JsonArray { ModelScene.Camera(new JsonArray(0, 0, -0.6)), ModelScene.KeyLight() };
        for (int i = 0; i < Lit.Length; i++)
        {
            objects.Add(ModelScene.Model("Egg" + i, new JsonArray((i - 2) * 0.08, 0, 0), null, "models/machine.glb#Egg", Lit[i], "#E0A070"));
        }

        string errors = ModelScene.Run(dir, "eggs", objects, ["--mute"], new Dictionary<string, string> { ["SQUISHBOX_ASSETS"] = assets });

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
