using System.Text.Json;
using Squishbox.Platform;

namespace Squishbox.Engine.Scripting;

/// <summary>Writes the state dump: scene, frame, time, the six stored keys, every object, the log and the counters.</summary>
public static class StateDump
{
    private static readonly string[] IntKeys = ["level", "modelNo", "Music", "Audio", "Vibration"];

    public static void Write(World world, IReadOnlyList<string> log, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(log);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        World.Current = world;
        w.WriteStartObject();
        w.WriteNumber("scene", world.ActiveSceneIndex);
        w.WriteNumber("frame", world.FrameCount);
        w.WriteNumber("time", Math.Round(world.ClockTicks / (double)World.TicksPerSecond, 4));
        w.WriteStartObject("prefs");
        w.WriteNumber("level", PreferenceStore.GetInt("level"));
        w.WriteNumber("modelNo", PreferenceStore.GetInt("modelNo"));
        w.WriteString("unlockedModels", PreferenceStore.GetString("unlockedModels"));
        foreach (string k in IntKeys[2..])
        {
            w.WriteNumber(k, PreferenceStore.GetInt(k));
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
            w.WriteString("path", o.transform.Path);
            w.WriteBoolean("active", o.activeInHierarchy);
            WriteVec(w, "position", o.transform.position);
            WriteVec(w, "euler", o.transform.eulerAngles);
            if (o.GetComponent<Text>() is { } label)
            {
                w.WriteString("text", label.text); // what a label shows cannot be seen from the pose
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("log");
        foreach (string line in log)
        {
            w.WriteStringValue(line);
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
        w.WriteNumberValue(Math.Round(v.x, 5));
        w.WriteNumberValue(Math.Round(v.y, 5));
        w.WriteNumberValue(Math.Round(v.z, 5));
        w.WriteEndArray();
    }
}
