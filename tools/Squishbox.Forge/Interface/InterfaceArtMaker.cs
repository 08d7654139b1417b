using System.Numerics;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Interface;

/// <summary>
/// Paints the interface pictures into <c>assets/textures/ui/</c>: the round buttons (accent pink with a white
/// symbol and a soft lip), the on/off switch, the switch labels' symbols, the lock, the candy-striped loading bar,
/// the splash mascot; and the pressure mark's soft glow as <c>assets/textures/decal_glow.png</c>.
/// </summary>
public sealed class InterfaceArtMaker : IAssetMaker
{
    private const int ButtonSize = 192;
    private static readonly Vector4 Accent = Srgb.Hex("#FF6F9E");
    private static readonly Vector4 AccentLight = Srgb.Hex("#FF9CBE");
    private static readonly Vector4 AccentDeep = Srgb.Hex("#E0527F");
    private static readonly Vector4 Ink = Srgb.Hex("#5A4A6A");
    private static readonly Vector4 White = Vector4.One;

    public string Name => "interface";

    public int Order => 50;

    public void Make(string assetsRoot)
    {
        string ui = Path.Combine(assetsRoot, "textures", "ui");
        Directory.CreateDirectory(ui);
        foreach ((string name, Picture picture) in All())
        {
            string path = name == "decal_glow" ? Path.Combine(assetsRoot, "textures", "decal_glow.png") : Path.Combine(ui, name + ".png");
            File.WriteAllBytes(path, picture.ToPng());
        }
    }

    /// <summary>Every picture by file stem, in a fixed order.</summary>
    public static IEnumerable<(string Name, Picture Picture)> All()
    {
        float s = ButtonSize;
        yield return ("btn_settings", RoundButton(Glyphs.Gear(s)));
        yield return ("btn_gallery", RoundButton(Glyphs.Tiles(s)));
        yield return ("btn_back", RoundButton(Glyphs.Chevron(s, -1)));
        yield return ("btn_next", RoundButton(Glyphs.Chevron(s, 1)));
        yield return ("btn_home", RoundButton(Glyphs.House(s)));
        yield return ("btn_close", RoundButton(Glyphs.Cross(s)));
        yield return ("switch_on", Switch(on: true));
        yield return ("switch_off", Switch(on: false));
        yield return ("icon_music", Symbol(Glyphs.Note(s)));
        yield return ("icon_sound", Symbol(Glyphs.Speaker(s)));
        yield return ("icon_vibration", Symbol(Glyphs.Phone(s)));
        yield return ("icon_lock", Lock());
        yield return ("loading_fill", Stripes());
        yield return ("mascot", Mascot());
        yield return ("decal_glow", Glow());
    }

    /// <summary>An accent disc lit from above, with a deeper lip below and the white symbol.</summary>
    private static Picture RoundButton(Func<Vector2, float> glyph)
    {
        float s = ButtonSize;
        var pic = new Picture(ButtonSize, ButtonSize);
        Vector2 c = new(s / 2, s / 2 - 3);
        pic.Fill(p => Sdf.Circle(p, new Vector2(s / 2, s / 2 + 4), s * 0.44f), AccentDeep);
        pic.Fill(p => Sdf.Circle(p, c, s * 0.44f), p => Vector4.Lerp(AccentLight, Accent, Math.Clamp((p.Y - 12) / (s * 0.7f), 0, 1)));
        pic.Fill(p => Sdf.RoundedBox(p, new Vector2(s / 2, s * 0.26f), new Vector2(s * 0.24f, s * 0.07f), s * 0.07f), new Vector4(1, 1, 1, 0.28f), 6);
        pic.Fill(p => glyph(p - new Vector2(0, 1)), new Vector4(AccentDeep.X, AccentDeep.Y, AccentDeep.Z, 0.35f), 2);
        pic.Fill(p => glyph(p + new Vector2(0, 3)), White);
        return pic;
    }

    /// <summary>A pill switch: accent track with the knob right when on, a soft grey track with the knob left when off.</summary>
    private static Picture Switch(bool on)
    {
        const int w = 200, h = 112;
        var pic = new Picture(w, h);
        Vector4 track = on ? Accent : Srgb.Hex("#D8D0E2");
        Vector2 centre = new(w / 2f, h / 2f);
        pic.Fill(p => Sdf.RoundedBox(p, centre, new Vector2(92, 48), 48), track);
        pic.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 4), new Vector2(88, 44), 44), new Vector4(0, 0, 0, 0.06f), 4);
        float kx = on ? w - 56 : 56;
        pic.Fill(p => Sdf.Circle(p, new Vector2(kx, h / 2f + 4), 38), new Vector4(Ink.X, Ink.Y, Ink.Z, 0.25f), 6);
        pic.Fill(p => Sdf.Circle(p, new Vector2(kx, h / 2f), 38), p => Vector4.Lerp(White, Srgb.Hex("#F4EEF8"), Math.Clamp((p.Y - 18) / 76, 0, 1)));
        return pic;
    }

    /// <summary>A symbol in the text colour on a pale accent disc (the labels of the settings rows).</summary>
    private static Picture Symbol(Func<Vector2, float> glyph)
    {
        float s = ButtonSize;
        var pic = new Picture(ButtonSize, ButtonSize);
        pic.Fill(p => Sdf.Circle(p, new Vector2(s / 2), s * 0.46f), Srgb.Hex("#FFE1EC"));
        pic.Fill(glyph, Accent);
        return pic;
    }

    private static Picture Lock()
    {
        float s = ButtonSize;
        var pic = new Picture(ButtonSize, ButtonSize);
        pic.Fill(p => Sdf.Circle(p, new Vector2(s / 2, s / 2 + 4), s * 0.42f), new Vector4(Ink.X, Ink.Y, Ink.Z, 0.3f), 8);
        pic.Fill(p => Sdf.Circle(p, new Vector2(s / 2), s * 0.42f), White);
        pic.Fill(Glyphs.Padlock(s), Ink);
        return pic;
    }

    /// <summary>Diagonal candy stripes in two pinks, to be filled left to right.</summary>
    private static Picture Stripes()
    {
        // Ten whole stripes across, so the picture repeats without a seam as it slides along the bar.
        const int w = 480, h = 64;
        var pic = new Picture(w, h);
        pic.Fill(_ => -1000, p =>
        {
            float band = MathF.Sin((p.X + p.Y) * MathF.PI / 24f);
            Vector4 c = Vector4.Lerp(Accent, AccentLight, Math.Clamp(band * 4 + 0.5f, 0, 1));
            float shine = Math.Clamp(1 - MathF.Abs(p.Y - h * 0.3f) / (h * 0.25f), 0, 1) * 0.25f;
            return Vector4.Lerp(c, White, shine) with { W = 1 };
        });
        return pic;
    }

    /// <summary>The splash mascot: a soft pink blob with a face, sitting on its shadow (the icon shows it too).</summary>
    public static Picture Mascot()
    {
        const int s = 512;
        var pic = new Picture(s, s);
        Vector2 c = new(s / 2f, s * 0.55f);
        pic.Fill(p => Sdf.Ellipse(p, new Vector2(c.X, s * 0.88f), new Vector2(150, 26)), new Vector4(Ink.X, Ink.Y, Ink.Z, 0.18f), 18);
        Func<Vector2, float> body = p => Sdf.Soft(Sdf.Ellipse(p, c, new Vector2(190, 160)), Sdf.Ellipse(p, c + new Vector2(0, -70), new Vector2(120, 110)), 60);
        pic.Fill(body, p => Vector4.Lerp(Srgb.Hex("#FFB3CF"), Srgb.Hex("#FF86AE"), Math.Clamp((p.Y - 120) / 300, 0, 1)));
        pic.Fill(p => Sdf.Ellipse(p, new Vector2(c.X - 70, c.Y - 120), new Vector2(50, 28)), new Vector4(1, 1, 1, 0.45f), 16);
        foreach (float side in new[] { -1f, 1f })
        {
            Vector2 eye = c + new Vector2(side * 62, -10);
            pic.Fill(p => Sdf.Ellipse(p, eye, new Vector2(20, 26)), Ink);
            pic.Fill(p => Sdf.Circle(p, eye + new Vector2(-6, -9), 7), White);
            pic.Fill(p => Sdf.Ellipse(p, c + new Vector2(side * 105, 35), new Vector2(30, 17)), new Vector4(1, 0.45f, 0.6f, 0.55f), 8);
        }

        pic.Fill(p => MathF.Max(Sdf.Ring(p, c + new Vector2(0, 12), 26, 6), c.Y + 18 - p.Y), Ink);
        return pic;
    }

    /// <summary>White at the centre, warming to #FFC0D8 and fading out smoothly at the edge.</summary>
    private static Picture Glow()
    {
        const int s = 256;
        var pic = new Picture(s, s);
        Vector4 edge = Srgb.Hex("#FFC0D8");
        pic.Fill(_ => -1000, p =>
        {
            float r = Math.Clamp(Vector2.Distance(p, new Vector2(s / 2f)) / (s / 2f), 0, 1);
            float a = MathF.Pow(1 - r * r, 2.2f);
            return Vector4.Lerp(White, edge, MathF.Sqrt(r)) with { W = a };
        });
        return pic;
    }
}
