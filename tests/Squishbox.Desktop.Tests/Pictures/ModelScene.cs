using System.Text.Json.Nodes;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// A scene a test writes for itself: a camera, the key light from above left, and models of the game's assets each
/// drawn with a shader and a colour; run for three frames in a real window (540 × 960) on the scene file alone.
/// </summary>
public static class ModelScene
{
    /// <summary>The camera at <paramref name="position"/>, turned by <paramref name="euler"/>, with its own settings.</summary>
    public static JsonObject Camera(JsonArray position, JsonArray? euler = null, JsonObject? settings = null)
    {
        var camera = new JsonObject { ["type"] = "Camera" };
        foreach ((string key, JsonNode? value) in settings ?? [])
        {
            camera[key] = value?.DeepClone();
        }

        var o = new JsonObject { ["name"] = "Main Camera", ["tag"] = "MainCamera", ["position"] = position };
        if (euler != null)
        {
            o["euler"] = euler;
        }

        o["components"] = new JsonArray(camera);
        return o;
    }

    /// <summary>The one directional light, shining down from the upper left.</summary>
    public static JsonObject KeyLight() => new()
    {
        ["name"] = "Directional Light", ["euler"] = new JsonArray(40, 46, 0),
        ["components"] = new JsonArray(new JsonObject { ["type"] = "Light", ["intensity"] = 1.0 }),
    };

    /// <summary>A model asset ("models/FILE#MESH") at a place, turned by <paramref name="euler"/> when given, drawn with a shader and colour.</summary>
    public static JsonObject Model(string name, JsonArray position, JsonArray? euler, string asset, string shader, string color)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = position };
        if (euler != null)
        {
            o["euler"] = euler;
        }

        o["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["sharedMesh"] = new JsonObject { ["asset"] = asset } },
            new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterial"] = new JsonObject { ["shader"] = shader, ["color"] = color } });
        return o;
    }

    /// <summary>
    /// Writes the scene as <paramref name="dir"/>/NAME.json and runs it for three frames with a preference file of
    /// its own in <paramref name="dir"/> and <paramref name="args"/> added; the run must end well.
    /// </summary>
    /// <returns>What the run wrote to standard error.</returns>
    public static string Run(string dir, string name, JsonArray objects, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        string scene = Path.Combine(dir, name + ".json");
        File.WriteAllText(scene, new JsonObject { ["buildIndex"] = -1, ["name"] = name, ["objects"] = objects }.ToJsonString());
        (int code, string errors) = DesktopProcess.Run(dir, ["--scene-file", scene, "--screen", "540x960", "--fixed-dt", "0.02", "--frames", "3",
            "--prefs", Path.Combine(dir, "prefs.json"), .. args], env);
        Assert.True(code == 0, errors);
        return errors;
    }
}
