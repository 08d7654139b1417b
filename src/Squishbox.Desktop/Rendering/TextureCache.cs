using Raylib_cs;
using PTexture = Squishbox.Platform.Texture;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Our textures on the GPU, uploaded on first use with their mipmap levels, which are made on the processor
/// (<see cref="MipChain"/>), ahead on another thread when asked to (<see cref="Prepare"/>). Pixel rows go up as stored
/// (row 0 first), so texture coordinate v = 0 is the bottom row, as our meshes and interface expect. Main thread only.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<PTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, Task<byte[]>> chains = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>
    /// Starts making the texture's mipmap levels on another thread, unless done or started; true once it can be
    /// uploaded at the cost of a copy.
    /// </summary>
    public bool Prepare(PTexture? texture)
    {
        if (Has(texture) || !Mipmapped(texture!))
        {
            return true;
        }

        if (!chains.TryGetValue(texture!, out Task<byte[]>? chain))
        {
            chain = Task.Run(() => MipChain.Build(texture!.Pixels, texture.width, texture.height));
            chains[texture!] = chain;
        }

        return chain.IsCompleted;
    }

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

    // Pictures larger than a pixel each way are drawn mipmapped (so they stay smooth when small).
    private static bool Mipmapped(PTexture texture) => texture.width > 1 && texture.height > 1;

    private Texture2D Upload(PTexture texture)
    {
        bool mipmapped = Mipmapped(texture);
        byte[] data = texture.Pixels;
        if (mipmapped)
        {
            data = chains.Remove(texture, out Task<byte[]>? chain) ? chain.GetAwaiter().GetResult() : MipChain.Build(texture.Pixels, texture.width, texture.height);
        }

        fixed (byte* p = data)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = mipmapped ? MipChain.Levels(texture.width, texture.height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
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
