using Squishbox.Engine.Files;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Squishbox.Desktop.Window;

/// <summary>
/// Where the window was when the game last closed: the windowed place and size in screen units (the top left of the
/// window's inside), and whether it was full screen then. Kept in <c>window.json</c> beside the preferences, apart from
/// the game's own stored values. A missing, unreadable or implausible file reads as none (the default window).
/// </summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game allows, and the largest size a file may claim.</summary>
    public const int MinWidth = 90, MinHeight = 160, MaxSide = 32768;

    /// <summary>The state in <paramref name="path"/>, or null when there is none to trust (<paramref name="problem"/> says why, for a bad file).</summary>
    public static WindowState? Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            AtomicFile.RemoveStale(path);
            if (!File.Exists(path))
            {
                return null;
            }

            // A few lines of JSON; anything large, or not a regular file, is not ours.
            text = DataFile.ReadAllText(path, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = $"cannot read the window state {path} ({e.Message}); opening the default window";
            return null;
        }

        try
        {
            if (JsonNode.Parse(text) is JsonObject o &&
                Int(o, "x") is int x && Int(o, "y") is int y && Int(o, "width") is int w && Int(o, "height") is int h &&
                o["fullscreen"] is JsonValue fv && fv.TryGetValue(out bool full) &&
                w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide &&
                Math.Abs(x) <= MaxSide && Math.Abs(y) <= MaxSide)
            {
                return new WindowState(x, y, w, h, full);
            }
        }
        catch (JsonException)
        {
        }

        problem = $"the window state {path} is not usable; opening the default window";
        return null;
    }

    /// <summary>Writes the state (a temporary file renamed over the old one, so a crash leaves one whole file); false when the folder cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var o = new JsonObject { ["x"] = X, ["y"] = Y, ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            AtomicFile.Write(path, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static int? Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int n) ? n : null;
}
