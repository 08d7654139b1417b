using Squishbox.Engine.Assets;
using Squishbox.Platform;
using static Squishbox.Desktop.Tests.Pictures.PixelMeasures;

namespace Squishbox.Desktop.Tests.Pictures;

/// <summary>
/// The game's own screens in a real window (540 × 960): the splash, the loading panel that follows it, the main panel
/// after loading, the settings panel opening and with one switch turned on, and the gallery with unlocked and locked
/// tiles, at its top and scrolled to its end. Pixels are from the bottom left.
/// </summary>
public sealed class GameScreensTests
{
    private static readonly Lazy<string> Shots = new(Take);

    private static Texture Shot(string name) => ImageDecoder.DecodeTexture(File.ReadAllBytes(Path.Combine(Shots.Value, name)), name);

    private static string Take()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squishbox-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "unlockedModels": "0,1,3", "level": 4, "modelNo": 4 }""");
        string script = $$"""
            [ { "wait": 0.5 }, { "screenshot": "{{dir}}/loading-a.png" }, { "wait": 0.4 }, { "screenshot": "{{dir}}/loading-b.png" },
              { "until": { "active": "MainPanel" }, "timeout": 8 }, { "wait": 0.3 }, { "screenshot": "{{dir}}/main.png" },
              { "tap": { "name": "SettingsButton" } }, { "wait": 0.04 }, { "screenshot": "{{dir}}/settings-opening.png" },
              { "wait": 0.26 }, { "tap": { "name": "SoundButton" } }, { "wait": 0.2 },
              { "screenshot": "{{dir}}/settings.png" }, { "tap": { "name": "SettingsCloseButton" } },
              { "tap": { "name": "GalleryButton" } }, { "wait": 0.3 }, { "screenshot": "{{dir}}/gallery.png" },
              { "drag": { "point": [270, 300] }, "to": { "point": [270, 800] }, "seconds": 0.4 }, { "wait": 1.5 },
              { "screenshot": "{{dir}}/gallery-end.png" } ]
            """;
        File.WriteAllText(Path.Combine(dir, "script.json"), script);
        (int code, string errors) = DesktopProcess.Run(dir, ["--scene", "0", "--screen", "540x960", "--fixed-dt", "0.02", "--frames", "20",
            "--prefs", Path.Combine(dir, "splash-prefs.json"), "--screenshot", Path.Combine(dir, "splash.png")]);
        Assert.True(code == 0, errors);
        (code, errors) = DesktopProcess.Run(dir, ["--scene", "1", "--screen", "540x960", "--fixed-dt", "0.02",
            "--prefs", Path.Combine(dir, "prefs.json"), "--script", Path.Combine(dir, "script.json")]);
        Assert.True(code == 0, errors);
        return dir;
    }

    [WindowFact]
    public void The_splash_shows_the_name_in_the_accent_colour_over_the_soft_gradient()
    {
        Texture t = Shot("splash.png");
        int pink = 0;
        for (int x = 100; x < 440; x++)
        {
            for (int y = 330; y < 410; y++)
            {
                pink += Pinkish(t.GetPixel(x, y)) ? 1 : 0;
            }
        }

        Assert.True(pink > 1500, $"{pink} accent pixels in the title band");
        Color top = t.GetPixel(20, 950), bottom = t.GetPixel(20, 10);
        Assert.True(top.r > bottom.r && bottom.b > top.b, "pink at the top, blue at the bottom");
    }

    [WindowFact]
    public void The_loading_panel_shows_the_splash_as_it_was_with_the_mascot_and_the_dots_moving()
    {
        Texture splash = Shot("splash.png"), a = Shot("loading-a.png"), b = Shot("loading-b.png");
        // One layout: the name and the tagline in the same pixels, on the same gradient.
        Assert.True(MeanDifference(splash, a, 100, 440, 330, 410) < 0.01f, "the name moved between the splash and the loading panel");
        Assert.True(MeanDifference(splash, a, 20, 60, 700, 950) < 0.01f, "the background changed between the splash and the loading panel");
        // Alive: the mascot squishes and the dots hop while the bar fills.
        Assert.True(MeanDifference(a, b, 130, 410, 520, 860) > 0.005f, "the mascot stands still");
        Assert.True(MeanDifference(a, b, 300, 400, 120, 170) > 0.005f, "the dots stand still");
    }

    [WindowFact]
    public void The_settings_panel_fades_in_to_an_opaque_card_and_the_gallery_card_is_opaque_too()
    {
        // Spots of the cards with nothing on them, over the machine: pure white once open, nothing showing through.
        Texture opening = Shot("settings-opening.png"), open = Shot("settings.png"), gallery = Shot("gallery.png");
        foreach ((Texture t, int x, int y, string where) in new[] { (open, 80, 724, "settings, top left"), (open, 100, 229, "settings, bottom left"), (gallery, 60, 829, "gallery, top left") })
        {
            Color c = t.GetPixel(x, y);
            Assert.True(MathF.Min(c.r, MathF.Min(c.g, c.b)) >= 252f / 255f, $"{where}: {c.r} {c.g} {c.b}");
        }

        Color midway = opening.GetPixel(80, 724);
        Assert.True(MathF.Min(midway.r, MathF.Min(midway.g, midway.b)) < 0.97f, "the card shows at once, without fading in");
    }

    [WindowFact]
    public void The_main_panel_shows_its_settings_and_gallery_buttons_and_the_level()
    {
        Texture t = Shot("main.png");
        Assert.True(Pinkish(t.GetPixel(28, 900)), "settings button");
        Assert.True(Pinkish(t.GetPixel(513, 900)), "gallery button");
        Color label = t.GetPixel(200, 900);
        Assert.True(label.r > 0.95f && label.g > 0.95f, "level label card");
    }

    [WindowFact]
    public void The_settings_panel_shows_the_switched_on_sound_beside_the_music_still_off()
    {
        Texture t = Shot("settings.png");
        Assert.True(Pinkish(t.GetPixel(375, 520)), "sound switch on");
        Color music = t.GetPixel(375, 610);
        Assert.True(Colourfulness(music) < 0.15f, "music switch off (grey)");
    }

    // The gallery at 540 × 960: the card spans x 30 to 510 and y 90 to 870; its list of tiles (three 130-pixel cells
    // to a row, 15 apart) runs from x 60 to 480 and from y 770 down to 120, as far from the card's bottom as from its
    // sides. The first row's tiles are centred at y 705 and x 125, 270 and 415.
    private static bool CardLike(Color c) => c.r > 0.85f && c.g > 0.85f && c.b > 0.85f && Colourfulness(c) < 0.08f;

    [WindowFact]
    public void The_gallery_shows_unlocked_toys_in_colour_and_locked_ones_as_clean_silhouettes()
    {
        Texture t = Shot("gallery.png");
        float unlocked = Colourfulness(t.GetPixel(125, 705));
        Color locked = t.GetPixel(415, 705);
        Assert.True(unlocked > Colourfulness(locked) + 0.15f, $"unlocked {unlocked}, locked {Colourfulness(locked)}");

        // A silhouette is one flat colour across its width, not a dimmed copy of the picture with its marks.
        for (int x = 400; x <= 430; x++)
        {
            Color c = t.GetPixel(x, 705);
            Assert.True(MathF.Abs(c.r - locked.r) + MathF.Abs(c.g - locked.g) + MathF.Abs(c.b - locked.b) < 0.04f, $"the locked toy is not flat at x {x}: {c} against {locked}");
        }

        Assert.True(locked.b > locked.g + 0.03f, $"the silhouette is a soft lilac ({locked})");
    }

    [WindowFact]
    public void The_scrolled_gallery_ends_on_its_last_row_as_far_from_the_card_edge_as_the_sides_and_shows_nothing_above_the_list()
    {
        Texture t = Shot("gallery-end.png");
        Color lastTile = t.GetPixel(125, 185);
        Assert.True(lastTile.b > lastTile.g + 0.03f, $"the last row's silhouette sits at the list's bottom ({lastTile})");
        Assert.True(CardLike(t.GetPixel(125, 105)), $"the margin under the list is bare card ({t.GetPixel(125, 105)})");
        Assert.True(CardLike(t.GetPixel(45, 400)), $"the margin beside the list is bare card ({t.GetPixel(45, 400)})");
        Assert.True(CardLike(t.GetPixel(270, 785)), $"nothing of the scrolled-away rows shows above the list ({t.GetPixel(270, 785)})");
    }
}
