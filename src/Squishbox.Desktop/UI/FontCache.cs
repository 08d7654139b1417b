using Raylib_cs;

namespace Squishbox.Desktop.UI;

/// <summary>
/// TrueType fonts rasterised at the pixel size they are drawn at (so text is crisp at every window size), one atlas
/// per file and size, the least recently used dropped beyond a few dozen. Main thread only.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxFonts = 24;
    private static readonly int[] Codepoints = MakeCodepoints();
    private readonly Dictionary<(string File, int Size), (Raylib_cs.Font Font, long Used)> fonts = [];
    private long tick;

    public FontCache(string defaultFile) => DefaultFile = defaultFile;

    public string DefaultFile { get; }

    /// <summary>A font atlas for <paramref name="file"/> (or the default) whose glyphs are <paramref name="pixelSize"/> device pixels tall.</summary>
    public Raylib_cs.Font Get(string? file, float pixelSize)
    {
        string f = string.IsNullOrEmpty(file) ? DefaultFile : file;
        int size = Quantize(pixelSize);
        tick++;
        if (fonts.TryGetValue((f, size), out (Raylib_cs.Font Font, long Used) hit))
        {
            fonts[(f, size)] = (hit.Font, tick);
            return hit.Font;
        }

        if (fonts.Count >= MaxFonts)
        {
            (string, int) oldest = default;
            long best = long.MaxValue;
            foreach (KeyValuePair<(string File, int Size), (Raylib_cs.Font Font, long Used)> kv in fonts)
            {
                if (kv.Value.Used < best)
                {
                    best = kv.Value.Used;
                    oldest = kv.Key;
                }
            }

            Raylib.UnloadFont(fonts[oldest].Font);
            fonts.Remove(oldest);
        }

        Raylib_cs.Font font = File.Exists(f) ? Raylib.LoadFontEx(f, size, Codepoints, Codepoints.Length) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(f, size)] = (font, tick);
        return font;
    }

    /// <summary>Sizes up to 32 px are exact; above, steps of 4 px, so resizing the window does not load a font per pixel.</summary>
    public static int Quantize(float pixelSize)
    {
        int s = Math.Max(6, (int)MathF.Ceiling(pixelSize));
        return s <= 32 ? s : Math.Min(512, (s + 3) / 4 * 4);
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x00D7]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach ((Raylib_cs.Font font, long _) in fonts.Values)
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }

        fonts.Clear();
    }
}
