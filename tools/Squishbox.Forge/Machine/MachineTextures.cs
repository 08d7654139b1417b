using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The machine's painted textures: a body skin (glossy colour with white trims along every face edge) and an egg
/// foil (top half crinkled foil, bottom half white plastic, a groove between). Same input, same pixels.
/// </summary>
public static class MachineTextures
{
    /// <summary>The skin's size: its trims stay crisp where the camera comes close to the body.</summary>
    public const int SkinSize = 256;

    /// <summary>The foil's size: an egg fills much of the screen in the coin's close-up and in the egg view.</summary>
    public const int FoilSize = 512;

    /// <summary>
    /// The skin: face uvs run 0…1 across every face of the body, so a band along the image's edges becomes a white
    /// trim on the rounded edges; a soft lighter top and a diagonal sheen make the plastic read as glossy.
    /// </summary>
    public static Canvas Skin(Vector4 colour)
    {
        const int size = SkinSize;
        var c = new Canvas(size, size, colour);
        Vector4 light = Srgb.Shade(colour, 1.18f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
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

    /// <summary>
    /// The foil: rows above the middle are the foil colour, crinkled into small creased facets (ridged value noise at
    /// two scales) with a soft band of shine; below, white plastic; between them a crisp groove with a light lip.
    /// </summary>
    public static Canvas Foil(Vector4 colour, int seed)
    {
        const int size = FoilSize;
        var c = new Canvas(size, size, MachinePalette.Plastic);
        Vector4 dark = Srgb.Shade(colour, 0.78f);
        Vector4 bright = Srgb.Shade(colour, 1.22f);
        Vector4 groove = Srgb.Shade(colour, 0.5f);
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                Vector4 p;
                if (v < 0.5f)
                {
                    // Whole numbers of cells around, so the creases run on across the meridian where u wraps.
                    float n = Ridged(u * 16, v * 26, seed, 16) * 0.65f + Ridged(u * 37, v * 58, seed + 7, 37) * 0.35f;
                    p = n < 0.5f ? Vector4.Lerp(dark, colour, n * 2) : Vector4.Lerp(colour, bright, (n - 0.5f) * 2);
                    float shine = MathF.Exp(-MathF.Pow((v - 0.17f) / 0.06f, 2)) * 0.35f;
                    p = Srgb.Over(p, MachinePalette.Trim, shine);
                }
                else
                {
                    p = Vector4.Lerp(MachinePalette.Plastic, Srgb.Shade(MachinePalette.Plastic, 0.92f), (v - 0.5f) * 1.4f);
                }

                // The seam where the halves meet: a dark line three pixels wide, lit on its lower lip.
                float d = MathF.Abs(v - 0.5f);
                p = Srgb.Over(p, groove, 1 - Smooth(1.5f * px, 3f * px, d));
                float lip = v - 0.5f;
                p = Srgb.Over(p, MachinePalette.Trim, lip > 0 ? MathF.Exp(-MathF.Pow((lip - 4.5f * px) / (2f * px), 2)) * 0.8f : 0);
                c[x, y] = p with { W = 1 };
            }
        }

        return c;
    }

    /// <summary>
    /// The paper band round the egg's middle (x once round, y across): white paper with a thin accent line along
    /// each edge and a row of dots between, pink and lilac in turn.
    /// </summary>
    public static Canvas Band(int width, int height)
    {
        var c = new Canvas(width, height, MachinePalette.Trim);
        Vector4 pink = Srgb.Hex("#FF6F9E"), lilac = Srgb.Hex("#C9B6FF");
        const int dots = 18;
        float spacing = (float)width / dots, radius = height * 0.17f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float fy = (y + 0.5f) / height;
                Vector4 p = Srgb.Over(MachinePalette.Trim, pink, 1 - Smooth(0.06f, 0.1f, MathF.Min(fy, 1 - fy)));
                int k = (int)MathF.Floor((x + 0.5f) / spacing);
                float cx = (k + 0.5f) * spacing, dx = x + 0.5f - cx, dy = y + 0.5f - height / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                p = Srgb.Over(p, k % 2 == 0 ? pink : lilac, 1 - Smooth(radius - 0.8f, radius + 0.8f, d));
                c[x, y] = p with { W = 1 };
            }
        }

        return c;
    }

    /// <summary>Creases: value noise folded about its middle, 1 on a ridge and 0 in the folds between.</summary>
    private static float Ridged(float x, float y, int seed, int periodX) => 1 - MathF.Abs(2 * Noise(x, y, seed, periodX) - 1);

    /// <summary>
    /// Smooth value noise in 0…1 from an integer hash: the same everywhere, on every run. With a
    /// <paramref name="periodX"/> above 0 it repeats every that many cells along x.
    /// </summary>
    public static float Noise(float x, float y, int seed, int periodX = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = periodX > 0 ? ((xi % periodX) + periodX) % periodX : xi;
        int x1 = periodX > 0 ? (x0 + 1) % periodX : xi + 1;
        float a = Hash(x0, yi, seed), b = Hash(x1, yi, seed), c = Hash(x0, yi + 1, seed), d = Hash(x1, yi + 1, seed);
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
