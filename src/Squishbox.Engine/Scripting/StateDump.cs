using System.Text.Json;
using Squishbox.Engine.Files;
using Squishbox.Engine.Preferences;
using Squishbox.Platform;

namespace Squishbox.Engine.Scripting;

/// <summary>
/// Writes the state dump: scene, frame, time, the six stored keys, every object, the log and the counters. The file
/// is written whole or not at all (a temporary file renamed over it), and a number that is not finite (an object
/// flung to infinity) is written as null, which JSON can hold.
/// </summary>
public static class StateDump
{
    /// <param name="world">The world dumped.</param>
    /// <param name="log">Every line the run logged.</param>
    /// <param name="path">The dump file.</param>
    /// <param name="playerToys">The file names of the player's own toys imported in this run.</param>
    public static void Write(World world, IReadOnlyList<string> log, string path, IReadOnlyList<string>? playerToys = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(log);
        AtomicFile.Write(path, stream => Write(world, log, playerToys ?? [], stream));
    }

    private static void Write(World world, IReadOnlyList<string> log, IReadOnlyList<string> playerToys, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        World.Current = world;
        w.WriteStartObject();
        w.WriteNumber("scene", world.ActiveSceneIndex);
        w.WriteNumber("frame", world.FrameCount);
        w.WriteNumber("time", Math.Round(world.ClockTicks / (double)World.TicksPerSecond, 4));
        w.WriteStartObject("prefs");
        foreach ((string key, bool text) in PreferenceKeys.All)
        {
            if (text)
            {
                w.WriteString(key, Text(PreferenceStore.GetString(key)));
            }
            else
            {
                w.WriteNumber(key, PreferenceStore.GetInt(key));
            }
        }

        w.WriteEndObject();
        w.WriteStartArray("objects");
        foreach (SceneObject o in world.Objects)
        {
            if (o.IsDestroyed)
            {
                continue;
            }

            w.WriteStartObject();
            w.WriteString("path", Text(o.transform.Path));
            w.WriteBoolean("active", o.activeInHierarchy);
            WriteVec(w, "position", o.transform.position);
            WriteVec(w, "euler", o.transform.eulerAngles);
            if (o.GetComponent<Text>() is { } label)
            {
                w.WriteString("text", Text(label.text)); // what a label shows cannot be seen from the pose
            }

            if (o.GetComponent<ISqueezeState>() is { } squeezer)
            {
                SqueezeState s = squeezer.SqueezeState;
                w.WriteStartObject("squeeze");
                w.WriteNumber("vertices", s.Vertices);
                w.WriteNumber("touches", s.Touches);
                w.WritePropertyName("maxOffset");
                WriteNumber(w, s.MaxOffset);
                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("playerToys");
        foreach (string name in playerToys)
        {
            w.WriteStringValue(Text(name));
        }

        w.WriteEndArray();
        w.WriteStartArray("log");
        foreach (string line in log)
        {
            w.WriteStringValue(Text(line));
        }

        w.WriteEndArray();
        w.WriteStartObject("counters");
        w.WriteNumber("vibrations", world.Services.Counters.Vibrations);
        w.WriteNumber("soundsStarted", world.Services.Counters.SoundsStarted);
        w.WriteNumber("sceneLoads", world.Services.Counters.SceneLoads);
        w.WriteNumber("browserOpens", world.Services.Counters.BrowserOpens);
        w.WriteNumber("longestFrameMs", Math.Round(world.Services.Counters.LongestFrameMs, 2));
        w.WriteNumber("sceneLoadMs", Math.Round(world.Services.Counters.SceneLoadMs, 2));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteVec(Utf8JsonWriter w, string name, Vec3 v)
    {
        w.WriteStartArray(name);
        WriteNumber(w, v.x);
        WriteNumber(w, v.y);
        WriteNumber(w, v.z);
        w.WriteEndArray();
    }

    // JSON text must be valid Unicode: a lone surrogate (a name or a message cut in the middle of a pair) becomes U+FFFD.
    private static string Text(string s)
    {
        foreach (char c in s)
        {
            if (char.IsSurrogate(c))
            {
                var b = new System.Text.StringBuilder(s.Length);
                foreach (System.Text.Rune r in s.EnumerateRunes())
                {
                    b.Append(r.ToString());
                }

                return b.ToString();
            }
        }

        return s;
    }

    private static void WriteNumber(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(Math.Round(f, 5));
        }
        else
        {
            w.WriteNullValue();
        }
    }
}
