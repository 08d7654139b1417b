using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The machine's painted textures: a body skin (glossy colour with white trims along every face edge) and an egg
/// foil (top half crinkled foil, bottom half white plastic, a groove between). Same input, same pixels.
/// </summary>
public static class MachineTextures
{
    public const int Size = 128;

    /// <summary>
    /// The skin: face uvs run 0…1 across every face of the body, so a band along the image's edges becomes a white
    /// trim on the rounded edges; a soft lighter top and a diagonal sheen make the plastic read as glossy.
    /// </summary>
    public static Canvas Skin(Vector4 colour)
    {
        var c = new Canvas(Size, Size, colour);
        Vector4 light = Srgb.Shade(colour, 1.18f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                Vector4 p = Vector4.Lerp(light, colour, Smooth(0.1f, 0.7f, v));
                float sheen = MathF.Exp(-MathF.Pow((u + v - 0.62f) / 0.07f, 2)) * 0.35f;
                p = Srgb.Over(p, MachinePalette.Trim, sheen);
                float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
                p = Srgb.Over(p, MachinePalette.Trim, 1 - Smooth(0.045f, 0.06f, edge));
                c[x, y] = p with { W = 1 };
            }
        }

        return c;
    }

    /// <summary>The foil: rows above the middle are the foil colour, crinkled by value noise; below, white plastic.</summary>
    public static Canvas Foil(Vector4 colour, int seed)
    {
        var c = new Canvas(Size, Size, MachinePalette.Plastic);
        Vector4 dark = Srgb.Shade(colour, 0.72f);
        Vector4 bright = Srgb.Shade(colour, 1.3f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                Vector4 p;
                if (v < 0.5f)
                {
                    float n = Noise(u * 14, v * 22, seed) * 0.6f + Noise(u * 33, v * 47, seed + 7) * 0.4f;
                    p = n < 0.5f ? Vector4.Lerp(dark, colour, n * 2) : Vector4.Lerp(colour, bright, (n - 0.5f) * 2);
                    float shine = MathF.Exp(-MathF.Pow((v - 0.16f) / 0.05f, 2)) * 0.45f;
                    p = Srgb.Over(p, MachinePalette.Trim, shine);
                }
                else
                {
                    p = Vector4.Lerp(MachinePalette.Plastic, Srgb.Shade(MachinePalette.Plastic, 0.9f), (v - 0.5f) * 1.2f);
                }

                float groove = MathF.Abs(v - 0.5f);
                p = Srgb.Over(p, Srgb.Shade(colour, 0.55f), 1 - Smooth(0.006f, 0.016f, groove));
                c[x, y] = p with { W = 1 };
            }
        }

        return c;
    }

    /// <summary>Smooth value noise in 0…1 from an integer hash: the same everywhere, on every run.</summary>
    public static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
