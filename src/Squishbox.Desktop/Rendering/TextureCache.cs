using Raylib_cs;
using PTexture = Squishbox.Platform.Texture;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Our textures on the GPU, uploaded on first use. Pixel rows go up as stored (row 0 first), so texture coordinate
/// v = 0 is the bottom row, as our meshes and interface expect. Main thread only.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<PTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;

    /// <summary>A 1 × 1 white texture (plain colours and materials without a picture).</summary>
    public Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                white = Upload(PTexture.Solid(Platform.Color.white));
            }

            return white;
        }
    }

    /// <summary>Whether the texture is on the GPU already (nothing to upload for it).</summary>
    public bool Has(PTexture? texture) => texture == null || texture.width == 0 || texture.height == 0 || textures.ContainsKey(texture);

    public Texture2D Get(PTexture? texture)
    {
        if (texture == null || texture.width == 0 || texture.height == 0)
        {
            return White;
        }

        if (!textures.TryGetValue(texture, out Texture2D t))
        {
            t = Upload(texture);
            textures[texture] = t;
        }

        return t;
    }

    private static Texture2D Upload(PTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            if (texture.width > 1 && texture.height > 1)
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            }

            return t;
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        textures.Clear();
        if (white.Id != 0)
        {
            Raylib.UnloadTexture(white);
            white = default;
        }
    }
}
