/*
 * Parses a scenario file into a Scenario, checking it strictly on the way. Read loads the text and
 * turns the exceptions of reading and parsing into BadInputException; FromJson walks the document
 * and hands the settings, cache and frames to their own methods. Those rest on a few small checks:
 * Expect for the JSON kind, Known for stray fields, Field for required ones, Number and Vector for
 * values. The where text passed along grows on the way down, as in "s.json: frame 0, call 2:
 * point", so a message names the spot.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Squishbox.Forge.Caches;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>
/// Reads a scenario file; anything it cannot use (bad JSON, a missing or unknown field, a setting the squeezer does
/// not have, a defective cache) is a <see cref="BadInputException"/> with a one-line reason.
/// </summary>
public static class ScenarioReader
{
    private static readonly string[] RootFields = ["settings", "dt", "toy", "camera", "cache", "frames"];

    public static Scenario Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadInputException($"cannot read {path}: {e.Message}");
        }

        // TryGetInt32 throws InvalidOperationException when the element is not a number, so a
        // string given as an id, a screen size or an integer setting is reported by the last catch
        // below, with the path but without the field's name.
        try
        {
            // Elements become invalid when doc is disposed at the end of this block, so FromJson
            // must have copied out all it needs before it returns.
            using var doc = JsonDocument.Parse(text);
            return FromJson(doc.RootElement, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", path);
        }
        catch (JsonException e)
        {
            throw new BadInputException($"{path}: not valid JSON: {e.Message}");
        }
        catch (InvalidDataException e)
        {
            throw new BadInputException(e.Message);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // A value of the wrong kind inside the cache (a string where a number belongs).
            throw new BadInputException($"{path}: {e.Message}");
        }
    }

    /// <summary>Reads a parsed scenario; a cache <c>{"file": …}</c> is found relative to <paramref name="folder"/>.</summary>
    public static Scenario FromJson(JsonElement root, string folder, string source)
    {
        Expect(root, JsonValueKind.Object, source);
        Known(root, RootFields, source);
        IReadOnlyDictionary<string, object> settings = root.TryGetProperty("settings", out JsonElement s) ? Settings(s, $"{source}: settings") : new Dictionary<string, object>();
        float dt = Number(Field(root, "dt", source), $"{source}: dt");
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            throw new BadInputException($"{source}: dt must be a positive number of seconds");
        }

        JsonElement toy = Field(root, "toy", source);
        Known(toy, ["position", "euler", "scale"], $"{source}: toy");
        JsonElement camera = Field(root, "camera", source);
        Known(camera, ["position", "euler", "fieldOfView", "screen"], $"{source}: camera");
        JsonElement screen = Field(camera, "screen", $"{source}: camera");
        // The order matters: GetArrayLength and indexing throw on anything but an array, and the
        // length must be known before the elements are read. [1080, 1920] passes; [1080, 0] and
        // [1080.5, 1920] do not.
        if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 2 || !screen[0].TryGetInt32(out int w) || !screen[1].TryGetInt32(out int h) || w < 1 || h < 1)
        {
            throw new BadInputException($"{source}: camera.screen must be [width, height] in whole pixels");
        }

        // Arguments are evaluated from top to bottom, so a cache file is opened only after the
        // settings, toy and camera have passed.
        return new Scenario(
            settings,
            dt,
            new Pose(Vector(Field(toy, "position", $"{source}: toy"), $"{source}: toy.position"), Vector(Field(toy, "euler", $"{source}: toy"), $"{source}: toy.euler")),
            Vector(Field(toy, "scale", $"{source}: toy"), $"{source}: toy.scale"),
            new Pose(Vector(Field(camera, "position", $"{source}: camera"), $"{source}: camera.position"), Vector(Field(camera, "euler", $"{source}: camera"), $"{source}: camera.euler")),
            Number(Field(camera, "fieldOfView", $"{source}: camera"), $"{source}: camera.fieldOfView"),
            w,
            h,
            Cache(Field(root, "cache", source), folder, $"{source}: cache"),
            Frames(Field(root, "frames", source), source));
    }

    private static VertexCacheFile.Contents Cache(JsonElement e, string folder, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        // A cache is either {"file": path} or given inline; with "file" present no other field is
        // allowed beside it.
        if (e.TryGetProperty("file", out JsonElement file))
        {
            Known(e, ["file"], where);
            if (file.ValueKind != JsonValueKind.String)
            {
                throw new BadInputException($"{where}: \"file\" must be a path");
            }

            // Path.Combine drops folder when the file path is absolute, so only a relative path
            // depends on where the scenario lies.
            string path = Path.Combine(folder, file.GetString()!);
            if (!File.Exists(path))
            {
                throw new BadInputException($"{where}: no cache file {path}");
            }

            return VertexCacheFile.Read(path);
        }

        return VertexCacheFile.FromJson(e, where);
    }

    private static List<IReadOnlyList<TouchCall>> Frames(JsonElement e, string source)
    {
        Expect(e, JsonValueKind.Array, $"{source}: frames");
        var frames = new List<IReadOnlyList<TouchCall>>();
        int f = 0;
        foreach (JsonElement frame in e.EnumerateArray())
        {
            // Frames and calls are numbered from 0 in messages. A frame with an empty calls array
            // still adds an empty list, so positions in the result match the file's frames.
            string where = $"{source}: frame {f}";
            Expect(frame, JsonValueKind.Object, where);
            Known(frame, ["calls"], where);
            JsonElement calls = Field(frame, "calls", where);
            Expect(calls, JsonValueKind.Array, $"{where}: calls");
            var list = new List<TouchCall>();
            int c = 0;
            foreach (JsonElement call in calls.EnumerateArray())
            {
                list.Add(Call(call, $"{where}, call {c++}"));
            }

            frames.Add(list);
            f++;
        }

        return frames;
    }

    private static TouchCall Call(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        // The operation is read before the other fields are checked, because it decides which of
        // them are allowed.
        JsonElement opEl = Field(e, "op", where);
        TouchOp op = opEl.ValueKind == JsonValueKind.String ? opEl.GetString() switch
        {
            "start" => TouchOp.Start,
            "update" => TouchOp.Update,
            "stop" => TouchOp.Stop,
            _ => throw new BadInputException($"{where}: op must be \"start\", \"update\" or \"stop\""),
        }
        : throw new BadInputException($"{where}: op must be \"start\", \"update\" or \"stop\"");
        // A field that the operation does not use is an error, not ignored: an update with a
        // normal fails with unknown field "normal".
        Known(e, op switch { TouchOp.Start => ["op", "id", "point", "normal"], TouchOp.Update => ["op", "id", "point"], _ => ["op", "id"] }, where);
        if (!Field(e, "id", where).TryGetInt32(out int id))
        {
            throw new BadInputException($"{where}: id must be an integer");
        }

        // Parts the operation lacks stay at default: point for a stop, normal for an update or a
        // stop.
        Vec3 point = op == TouchOp.Stop ? default : Vector(Field(e, "point", where), $"{where}: point");
        Vec3 normal = op == TouchOp.Start ? Vector(Field(e, "normal", where), $"{where}: normal") : default;
        return new TouchCall(op, id, point, normal);
    }

    // Settings are the squeezer's plain fields: numbers, switches and vectors; references belong to the scene.
    private static Dictionary<string, object> Settings(JsonElement e, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // The name has to match a public instance field exactly, case included; a property or
            // a static field gives null and ends in the "has no setting" message.
            FieldInfo? field = typeof(SqueezerOpt).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
            string at = $"{where}.{p.Name}";
            // Each value is stored boxed in its field's own type, so 2 becomes a float for a float
            // field and an int for an int field. A name given twice keeps the last value.
            result[p.Name] = field?.FieldType switch
            {
                Type t when t == typeof(float) => Number(p.Value, at),
                Type t when t == typeof(int) => p.Value.TryGetInt32(out int i) ? i : throw new BadInputException($"{at} must be an integer"),
                Type t when t == typeof(bool) => p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw new BadInputException($"{at} must be true or false"),
                Type t when t == typeof(Vec3) => Vector(p.Value, at),
                null => throw new BadInputException($"{where}: SqueezerOpt has no setting \"{p.Name}\""),
                _ => throw new BadInputException($"{where}: \"{p.Name}\" is not a number, switch or vector setting"),
            };
        }

        return result;
    }

    /// <summary>
    /// A field present with the value null does not count as missing; it is returned and left to
    /// the caller to refuse.
    /// </summary>
    private static JsonElement Field(JsonElement e, string name, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        return e.TryGetProperty(name, out JsonElement v) ? v : throw new BadInputException($"{where}: missing \"{name}\"");
    }

    private static void Known(JsonElement e, string[] names, string where)
    {
        Expect(e, JsonValueKind.Object, where);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0)
            {
                throw new BadInputException($"{where}: unknown field \"{p.Name}\"");
            }
        }
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string where)
    {
        if (e.ValueKind != kind)
        {
            throw new BadInputException($"{where} must be a JSON {kind.ToString().ToLowerInvariant()}");
        }
    }

    private static float Number(JsonElement e, string where)
    {
        // The kind is tested first because TryGetSingle throws on a non-number. A number too large
        // for a float, such as 1e39, can come back as infinity, which IsFinite refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
        {
            throw new BadInputException($"{where} must be a number");
        }

        return v;
    }

    private static Vec3 Vector(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            throw new BadInputException($"{where} must be an array of three numbers");
        }

        return new Vec3(Number(e[0], where), Number(e[1], where), Number(e[2], where));
    }

    /// <summary>
    /// Gives text that parses back to the same float, with a point as decimal separator whatever
    /// the system's culture; SimulateCommand writes its vectors with it.
    /// </summary>
    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
