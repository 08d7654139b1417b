using System.Numerics;
using Raylib_cs;
using Squishbox.Platform;

namespace Squishbox.Desktop.UI;

/// <summary>
/// Draws text inside a rectangle (frame pixels, origin top left): broken into lines at spaces to fit the width,
/// aligned as asked, in a font rasterised for the device pixel size. Laid-out lines are cached by text, width and
/// size, so unchanged labels cost no allocation. Main thread only.
/// </summary>
public sealed class TextDrawer
{
    private const float LineHeight = 1.18f;
    private readonly FontCache fonts;
    private readonly Dictionary<(string Text, int Width, int Size, string Font), string[]> layouts = [];

    public TextDrawer(FontCache fonts) => this.fonts = fonts;

    /// <summary>Device pixels per frame pixel (2 when the frame is supersampled).</summary>
    public float PixelScale { get; set; } = 1f;

    public void Draw(string text, float x, float y, float width, float height, float size, Platform.Color color, TextAnchor anchor, string? fontFile)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f || color.a <= 0)
        {
            return;
        }

        Raylib_cs.Font font = fonts.Get(fontFile, size * PixelScale);
        string[] lines = Layout(font, text, width, size, fontFile ?? "");
        float total = lines.Length * size * LineHeight;
        int col = (int)anchor % 3;
        int row = (int)anchor / 3;
        float top = row switch
        {
            0 => y,
            1 => y + (height - total) / 2f,
            _ => y + height - total,
        };
        Raylib_cs.Color tint = Native.RaylibConvert.ToRaylib(color);
        for (int i = 0; i < lines.Length; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, 0).X;
            float left = col switch
            {
                0 => x,
                1 => x + (width - w) / 2f,
                _ => x + width - w,
            };

            // Whole device pixels keep glyph edges sharp.
            float px = MathF.Round(left * PixelScale) / PixelScale;
            float py = MathF.Round((top + i * size * LineHeight + size * (LineHeight - 1f) / 2f) * PixelScale) / PixelScale;
            Raylib.DrawTextEx(font, lines[i], new Vector2(px, py), size, 0, tint);
        }
    }

    private string[] Layout(Raylib_cs.Font font, string text, float width, float size, string fontKey)
    {
        var key = (text, (int)width, (int)(size * 4), fontKey);
        if (layouts.TryGetValue(key, out string[]? cached))
        {
            return cached;
        }

        if (layouts.Count > 512)
        {
            layouts.Clear();
        }

        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string[] words = paragraph.Split(' ');
            string line = "";
            foreach (string word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && width > 0 && Raylib.MeasureTextEx(font, attempt, size, 0).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = attempt;
                }
            }

            lines.Add(line);
        }

        string[] result = [.. lines];
        layouts[key] = result;
        return result;
    }
}
