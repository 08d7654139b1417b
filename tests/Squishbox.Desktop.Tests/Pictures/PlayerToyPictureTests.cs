using Squishbox.Engine.Assets;
using Squishbox.Platform;
using static Squishbox.Desktop.Tests.Pictures.PixelMeasures;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The player's own toys in a real window (540 × 960), made from models written by other tools: the torus knot
/// untouched and a second into a one-finger press in gallery play, and the gallery scrolled to its end, where the
/// sphere and the knot follow the built-in toys. Pixels are from the bottom left.
/// </summary>
public sealed class PlayerToyPictureTests
{
    private static readonly Lazy<string> Shots = new(Take);

    private static readonly string Models = DesktopProcess.PlayerModels;

    private static Texture Shot(string name) => ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Shots.Value, name)), name);

    private static string Take()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-player-toys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "press.json"), $$"""
            [ { "wait": 0.5 }, { "screenshot": "{{dir}}/plain.png" },
              { "touch": [ { "id": 0, "phase": "began", "at": { "point": [270, 480] } } ] }, { "wait": 1.0 }, { "screenshot": "{{dir}}/pressed.png" } ]
            """);
        File.WriteAllText(Path.Combine(dir, "gallery.json"), $$"""
            [ { "until": { "active": "MainPanel" }, "timeout": 12 }, { "wait": 0.3 }, { "tap": { "name": "GalleryButton" } }, { "wait": 0.5 },
              { "drag": { "point": [270, 300] }, "to": { "point": [270, 800] }, "seconds": 0.4 }, { "wait": 1.5 },
              { "screenshot": "{{dir}}/gallery-end.png" } ]
            """);
        string[][] runs =
        [
            ["--scene", "2", "--toy-file", Path.Combine(Models, "knot.gltf"), "--script", Path.Combine(dir, "press.json"), "--prefs", Path.Combine(dir, "press-prefs.json")],
            ["--scene", "1", "--toy-file", Path.Combine(Models, "sphere.glb"), "--toy-file", Path.Combine(Models, "knot.gltf"), "--script", Path.Combine(dir, "gallery.json"), "--prefs", Path.Combine(dir, "gallery-prefs.json")],
        ];
        var results = new (int Code, string Errors)[runs.Length];
        Parallel.For(0, runs.Length, i => results[i] = DesktopProcess.Run(dir, [.. runs[i], "--screen", "540x960", "--fixed-dt", "0.02", "--mute"]));
        foreach ((int code, string errors) in results)
        {
            Assert.True(code == 0, errors[..Math.Min(errors.Length, 2000)]);
        }

        return dir;
    }

    [WindowFact]
    public void An_imported_toy_dents_and_glows_under_a_finger_like_the_built_in_ones()
    {
        Texture plain = Shot("plain.png"), pressed = Shot("pressed.png");
        Assert.True(Colourfulness(plain.GetPixel(270, 480)) > 0.04f || plain.GetPixel(270, 480).r > 0.85f, "the toy is in the middle of the view");
        int changed = PressMeasures.Changed(plain, pressed, [(270, 480)]);
        Assert.True(changed > 1500, $"only {changed} pixels changed round the finger");
        Assert.True(MeanDifference(plain, pressed, 0, 540, 800, 960) < 0.002f, "nothing changed far from the finger");
    }

    // The last row of the scrolled gallery (three 130-pixel tiles from x 60, 205 and 350, y 120 to 250): the last
    // built-in toy's silhouette, then the player's sphere and knot, each with its picture and its remove button.
    [WindowFact]
    public void The_gallery_ends_with_the_players_toys_in_colour_each_with_a_remove_button()
    {
        Texture t = Shot("gallery-end.png");
        Color silhouette = t.GetPixel(125, 185);
        Assert.True(silhouette.b > silhouette.g + 0.03f, $"the last built-in toy is still locked ({silhouette})");
        foreach (int x in new[] { 270, 415 })
        {
            int coloured = 0;
            for (int dx = -40; dx <= 40; dx += 4)
            {
                for (int dy = -30; dy <= 30; dy += 4)
                {
                    coloured += Colourfulness(t.GetPixel(x + dx, 190 + dy)) > 0.06f ? 1 : 0;
                }
            }

            Assert.True(coloured > 40, $"the player's toy at x {x} shows its picture ({coloured} coloured samples)");
            Assert.True(Pinkish(t.GetPixel(x + 48, 224)), $"its remove button ({t.GetPixel(x + 48, 224)})");
        }
    }
}
