namespace Squishbox.Platform;

/// <summary>An image: RGBA8 pixels, row 0 at the bottom. Readable pixel by pixel on every backend.</summary>
public sealed class Texture : EngineObject
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {width}×{height} needs {width * height * 4} bytes, got {rgba.Length}");
        }

        this.width = width;
        this.height = height;
        Pixels = rgba;
        this.name = name;
    }

    public string name { get; set; }

    public string AssetPath { get; set; } = "";

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA8, row-major from the bottom row up.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public static Texture Solid(Color c, string name = "solid")
    {
        byte[] px = [(byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255)];
        return new Texture(1, 1, px, name);
    }
}

/// <summary>A picture for the user interface: a texture (or a plain colour when it has none).</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture? texture, string name = "")
    {
        this.texture = texture;
        this.name = name;
    }

    public Texture? texture { get; }

    public string name { get; }
}

/// <summary>A GLSL 330 shader program in <c>assets/shaders/NAME.vs</c> / <c>NAME.fs</c>.</summary>
public sealed class Shader : EngineObject
{
    public Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>Drawn after opaque geometry, blended.</summary>
    public bool Transparent { get; set; }

    /// <summary>A transparent shader whose colour (times its alpha) is added to what lies behind: light, never shade.</summary>
    public bool Additive { get; set; }
}

/// <summary>A TrueType font file in <c>assets/fonts/</c>.</summary>
public sealed class Font : EngineObject
{
    public Font(string path) => AssetPath = path;

    public string AssetPath { get; }
}
