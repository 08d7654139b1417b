namespace Squishbox.Platform;

/// <summary>
/// The sRGB transfer curve, one channel at a time (0…1): glTF colour factors and lighting work in linear light,
/// textures and interface colours are stored as sRGB.
/// </summary>
public static class ColorSpace
{
    /// <summary>The linear-light value of an sRGB channel.</summary>
    public static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The sRGB value of a linear-light channel.</summary>
    public static float LinearToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
}
