using System.Text.Json.Nodes;
using Squishbox.Platform;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>Keyframe clips for the machine's animators, written as scene data.</summary>
public static class MachineClips
{
    /// <summary>One key: time in seconds and value.</summary>
    public readonly record struct Key(float T, Vec3 Value);

    public static JsonObject Track(string path, string property, params Key[] keys) => Track(path, property, 0, keys);

    public static JsonObject Track(string path, string property, int index, params Key[] keys)
    {
        var track = new JsonObject { ["path"] = path, ["property"] = property };
        if (index != 0)
        {
            track["index"] = index;
        }

        track["keys"] = Keys(keys);
        return track;
    }

    /// <summary>A track whose keys are joined by straight lines: a path traced by many keys.</summary>
    public static JsonObject Path(string path, string property, IEnumerable<Key> keys) =>
        new() { ["path"] = path, ["property"] = property, ["linear"] = true, ["keys"] = Keys(keys) };

    private static JsonArray Keys(IEnumerable<Key> keys) =>
        new(keys.Select(k => (JsonNode)new JsonObject { ["t"] = Round(k.T), ["value"] = SceneValues.ToJson(k.Value) }).ToArray());

    /// <summary>A clip that plays once when <paramref name="trigger"/> is set.</summary>
    public static JsonObject OnTrigger(string name, string trigger, float length, params JsonObject[] tracks) =>
        new() { ["name"] = name, ["trigger"] = trigger, ["length"] = Round(length), ["tracks"] = new JsonArray(tracks.Cast<JsonNode>().ToArray()) };

    /// <summary>A clip that loops while the boolean <paramref name="flag"/> is true.</summary>
    public static JsonObject WhileBool(string name, string flag, float length, params JsonObject[] tracks) =>
        new() { ["name"] = name, ["whileBool"] = flag, ["length"] = Round(length), ["tracks"] = new JsonArray(tracks.Cast<JsonNode>().ToArray()) };

    /// <summary>A clip that plays once, from its start, each time the boolean <paramref name="flag"/> turns true.</summary>
    public static JsonObject WhenBool(string name, string flag, float length, params JsonObject[] tracks) =>
        new() { ["name"] = name, ["whenBool"] = flag, ["length"] = Round(length), ["tracks"] = new JsonArray(tracks.Cast<JsonNode>().ToArray()) };

    public static JsonArray Clips(params JsonObject[] clips) => new(clips.Cast<JsonNode>().ToArray());

    public static Key K(float t, float x, float y, float z) => new(t, new Vec3(x, y, z));

    private static double Round(float f) => Math.Round((double)f, 6);
}
