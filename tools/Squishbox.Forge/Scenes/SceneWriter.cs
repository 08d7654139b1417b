/*
 * Turns a SceneSpec into indented JSON and saves it under the file name the spec gives itself.
 * Write calls ToJson, which hands each root to Object; Object recurses through the children and
 * passes components to Component, while SceneValues converts vectors and setting values.
 * Properties still at their defaults are left out, so a reader has to assume the same defaults
 * that ObjectSpec starts with.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Squishbox.Forge.Scenes;

/// <summary>Writes a <see cref="SceneSpec"/> as a scene file, in a stable form (same description, same bytes).</summary>
public static class SceneWriter
{
    public static string ToJson(SceneSpec scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new JsonObject
        {
            ["buildIndex"] = scene.BuildIndex,
            ["name"] = scene.Name,
            ["objects"] = new JsonArray(scene.Roots.Select(Object).ToArray()),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public static void Write(SceneSpec scene, string scenesFolder)
    {
        Directory.CreateDirectory(scenesFolder);
        // The encoder is created without a byte order mark, so the file starts directly with the
        // JSON.
        File.WriteAllText(Path.Combine(scenesFolder, scene.FileName), ToJson(scene), new UTF8Encoding(false));
    }

    private static JsonNode Object(ObjectSpec o)
    {
        var j = new JsonObject { ["name"] = o.Name };
        if (o.Tag != null)
        {
            j["tag"] = o.Tag;
        }

        if (o.Layer != 0)
        {
            j["layer"] = o.Layer;
        }

        if (!o.Active)
        {
            j["active"] = false;
        }

        if (!o.Position.Equals(default))
        {
            j["position"] = SceneValues.ToJson(o.Position);
        }

        if (!o.Euler.Equals(default))
        {
            j["euler"] = SceneValues.ToJson(o.Euler);
        }

        // Scale is compared with one, not zero, because that is where ObjectSpec starts it; a
        // scale of (2, 2, 2) is written, (1, 1, 1) is not.
        if (!o.Scale.Equals(Platform.Vec3.one))
        {
            j["scale"] = SceneValues.ToJson(o.Scale);
        }

        if (o.Components.Count > 0)
        {
            j["components"] = new JsonArray(o.Components.Select(Component).ToArray());
        }

        if (o.Children.Count > 0)
        {
            j["children"] = new JsonArray(o.Children.Select(Object).ToArray());
        }

        return j;
    }

    private static JsonNode Component(ComponentSpec c)
    {
        var j = new JsonObject { ["type"] = c.Type };
        // An unset reference (a part not in this scene) keeps the component's default.
        foreach (KeyValuePair<string, object?> kv in c.Fields.Where(f => f.Value != null))
        {
            j[kv.Key] = SceneValues.ToJson(kv.Value);
        }

        return j;
    }
}
