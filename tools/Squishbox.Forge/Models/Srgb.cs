using System.Globalization;
using System.Numerics;
using Squishbox.Platform;

namespace Squishbox.Forge.Models;

/// <summary>sRGB colours as (r, g, b, a) in 0…1, as the palette writes them, and their conversion to linear light (glTF factors and vertex colours are linear).</summary>
public static class Srgb
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Vector4 Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a #RRGGBB colour");
        }

        float Channel(int i) => int.Parse(h.AsSpan(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Vector4(Channel(0), Channel(1), Channel(2), h.Length == 8 ? Channel(3) : 1f);
    }

    /// <summary>The linear-light colour of an sRGB colour (alpha unchanged).</summary>
    public static Vector4 ToLinear(Vector4 c) => new(ToLinear(c.X), ToLinear(c.Y), ToLinear(c.Z), c.W);

    public static float ToLinear(float c) => ColorSpace.SrgbToLinear(c);

    public static float FromLinear(float c) => ColorSpace.LinearToSrgb(c);

    /// <summary>A shade of <paramref name="c"/>: its brightness times <paramref name="factor"/> in linear light, a little richer in hue.</summary>
    public static Vector4 Shade(Vector4 c, float factor)
    {
        Vector4 lin = ToLinear(c);
        float grey = (lin.X + lin.Y + lin.Z) / 3;
        Vector3 rich = new Vector3(lin.X, lin.Y, lin.Z) + (new Vector3(lin.X, lin.Y, lin.Z) - new Vector3(grey)) * 0.15f;
        rich = Vector3.Clamp(rich * factor, Vector3.Zero, Vector3.One);
        return new Vector4(FromLinear(rich.X), FromLinear(rich.Y), FromLinear(rich.Z), c.W);
    }

    /// <summary>Straight-alpha blend of <paramref name="top"/> over <paramref name="bottom"/> with extra opacity <paramref name="amount"/>.</summary>
    public static Vector4 Over(Vector4 bottom, Vector4 top, float amount)
    {
        float a = Math.Clamp(top.W * amount, 0, 1);
        return new Vector4(Vector3.Lerp(new Vector3(bottom.X, bottom.Y, bottom.Z), new Vector3(top.X, top.Y, top.Z), a), MathF.Max(bottom.W, a));
    }
}
