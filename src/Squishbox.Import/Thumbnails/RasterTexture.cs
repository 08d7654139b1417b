using System.Numerics;
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Import.Thumbnails;

/// <summary>A texture for the software renderer: linear-light RGB, rows from the top, sampled bilinearly (u repeats, v clamps).</summary>
public sealed class RasterTexture(int width, int height, Vector3[] linear)
{
    /// <summary>A PNG or JPEG image, decoded by the game's image decoder.</summary>
    public static RasterTexture FromFile(ReadOnlySpan<byte> image, string source)
    {
        DecodedImage decoded = ImageDecoder.Decode(image, source);
        return FromRgba(decoded.Width, decoded.Height, decoded.Rgba, topRowFirst: true);
    }

    /// <summary>8-bit sRGB RGBA pixels, row 0 at the top (image files) or at the bottom (the game's textures).</summary>
    public static RasterTexture FromRgba(int width, int height, byte[] rgba, bool topRowFirst)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var texels = new Vector3[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = (topRowFirst ? y : height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int i = (row + x) * 4;
                texels[y * width + x] = new Vector3(ColorSpace.SrgbToLinear(rgba[i] / 255f), ColorSpace.SrgbToLinear(rgba[i + 1] / 255f), ColorSpace.SrgbToLinear(rgba[i + 2] / 255f));
            }
        }

        return new RasterTexture(width, height, texels);
    }

    /// <summary>The colour at texture coordinates <paramref name="uv"/> (glTF's: v from the top of the image).</summary>
    public Vector3 Sample(Vector2 uv)
    {
        float x = (uv.X - MathF.Floor(uv.X)) * width - 0.5f;
        float y = Math.Clamp(uv.Y, 0, 1) * height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Vector3 At(int xi, int yi) => linear[Math.Clamp(yi, 0, height - 1) * width + ((xi % width) + width) % width];
        return Vector3.Lerp(Vector3.Lerp(At(x0, y0), At(x0 + 1, y0), fx), Vector3.Lerp(At(x0, y0 + 1), At(x0 + 1, y0 + 1), fx), fy);
    }
}

/// <summary>What a triangle of a software render is painted with: a linear base colour, an optional texture and how glossy it is.</summary>
public sealed record RasterMaterial(Vector4 BaseColor, RasterTexture? Texture, float Roughness);

/// <summary>Triangles for the software renderer: positions, normals and texture coordinates per vertex, a material per triangle.</summary>
public sealed record RasterMesh(IReadOnlyList<Vector3> Positions, IReadOnlyList<Vector3> Normals, IReadOnlyList<Vector2> Uvs, IReadOnlyList<int> Indices, IReadOnlyList<RasterMaterial> TriangleMaterials);

/// <summary>A rendered picture: straight-alpha sRGB colours (0…1), row-major from the top row.</summary>
public sealed record RasterPicture(int Width, int Height, Vector4[] Pixels)
{
    /// <summary>The picture as 8-bit RGBA, row 0 at the bottom, as the game's textures store it.</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector4 c = Pixels[y * Width + x];
                int i = ((Height - 1 - y) * Width + x) * 4;
                bytes[i] = ToByte(c.X);
                bytes[i + 1] = ToByte(c.Y);
                bytes[i + 2] = ToByte(c.Z);
                bytes[i + 3] = ToByte(c.W);
            }
        }

        return new Texture(Width, Height, bytes, name);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
