using System.Numerics;
using Squishbox.Platform;

namespace Squishbox.Import.Thumbnails;

/// <summary>
/// A small z-buffered software renderer for pictures of models made without a window (the gallery's thumbnails,
/// the forge's previews); the same picture on every run and every machine, and safe to use from any thread. The camera sits at
/// (0, 0, −distance) looking along +z with +x to the right and +y up, as the game's camera does. Shading follows
/// the toys' look: a warm key light from the upper left, a cool fill from the right at a third of its strength,
/// wrap lighting, a background-tinted rim, a broad highlight on soft materials and a tight one on glossy ones.
/// </summary>
public sealed class SoftwareRasterizer
{
    private const float Wrap = 0.5f;
    private static readonly Vector3 KeyDirection = Vector3.Normalize(new Vector3(-0.55f, 0.75f, -0.5f));
    private static readonly Vector3 FillDirection = Vector3.Normalize(new Vector3(0.85f, 0.1f, -0.45f));
    private static readonly Vector3 KeyColour = new(1.0f, 0.95f, 0.88f);
    private static readonly Vector3 FillColour = new(0.82f, 0.88f, 1.0f);
    private static readonly Vector3 SkyTop = Linear("#FFE9F3");
    private static readonly Vector3 SkyBottom = Linear("#E6F0FF");

    private readonly int _width, _height;
    private readonly float _focal;
    private readonly Vector3 _camera;
    private readonly Vector3[] _colour;
    private readonly float[] _inverseDepth;

    public SoftwareRasterizer(int width, int height, float fovDegrees, float cameraDistance)
    {
        _width = width;
        _height = height;
        _focal = height / 2f / MathF.Tan(fovDegrees * MathF.PI / 360);
        _camera = new Vector3(0, 0, -cameraDistance);
        _colour = new Vector3[width * height];
        _inverseDepth = new float[width * height];
        for (int y = 0; y < height; y++)
        {
            Vector3 sky = Vector3.Lerp(SkyTop, SkyBottom, (float)y / (height - 1));
            Array.Fill(_colour, sky, y * width, width);
        }
    }

    /// <summary>Draws <paramref name="mesh"/> turned by <paramref name="rotation"/> about the origin.</summary>
    public void Draw(RasterMesh mesh, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = mesh.Positions.Count;
        var world = new Vector3[n];
        var normals = new Vector3[n];
        var screen = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            world[i] = Vector3.Transform(mesh.Positions[i], rotation);
            normals[i] = Vector3.Transform(mesh.Normals[i], rotation);
            Vector3 v = world[i] - _camera;
            screen[i] = new Vector3(_width / 2f + _focal * v.X / v.Z, _height / 2f - _focal * v.Y / v.Z, 1 / v.Z);
        }

        for (int t = 0; t < mesh.TriangleMaterials.Count; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            Triangle(screen[a], screen[b], screen[c], t, a, b, c, mesh, world, normals);
        }
    }

    private void Triangle(Vector3 s0, Vector3 s1, Vector3 s2, int t, int a, int b, int c, RasterMesh mesh, Vector3[] world, Vector3[] normals)
    {
        float area = (s1.X - s0.X) * (s2.Y - s0.Y) - (s1.Y - s0.Y) * (s2.X - s0.X);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s0.X, MathF.Min(s1.X, s2.X))));
        int x1 = Math.Min(_width - 1, (int)MathF.Ceiling(MathF.Max(s0.X, MathF.Max(s1.X, s2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(s0.Y, MathF.Min(s1.Y, s2.Y))));
        int y1 = Math.Min(_height - 1, (int)MathF.Ceiling(MathF.Max(s0.Y, MathF.Max(s1.Y, s2.Y))));
        RasterMaterial material = mesh.TriangleMaterials[t];
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = ((s1.X - px) * (s2.Y - py) - (s1.Y - py) * (s2.X - px)) / area;
                float w1 = ((s2.X - px) * (s0.Y - py) - (s2.Y - py) * (s0.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                float invZ = w0 * s0.Z + w1 * s1.Z + w2 * s2.Z;
                int at = y * _width + x;
                if (invZ <= _inverseDepth[at])
                {
                    continue;
                }

                _inverseDepth[at] = invZ;
                // Perspective-correct weights.
                float p0 = w0 * s0.Z / invZ, p1 = w1 * s1.Z / invZ, p2 = w2 * s2.Z / invZ;
                Vector3 position = world[a] * p0 + world[b] * p1 + world[c] * p2;
                Vector3 normal = SafeNormalize(normals[a] * p0 + normals[b] * p1 + normals[c] * p2);
                Vector2 uv = mesh.Uvs[a] * p0 + mesh.Uvs[b] * p1 + mesh.Uvs[c] * p2;
                _colour[at] = Shade(material, position, normal, uv, (float)y / (_height - 1));
            }
        }
    }

    private Vector3 Shade(RasterMaterial material, Vector3 position, Vector3 normal, Vector2 uv, float screenY)
    {
        Vector3 albedo = new(material.BaseColor.X, material.BaseColor.Y, material.BaseColor.Z);
        if (material.Texture != null)
        {
            albedo *= material.Texture.Sample(uv);
        }

        Vector3 view = Vector3.Normalize(_camera - position);
        float key = MathF.Max(0, (Vector3.Dot(normal, KeyDirection) + Wrap) / (1 + Wrap));
        float fill = MathF.Max(0, (Vector3.Dot(normal, FillDirection) + Wrap) / (1 + Wrap));
        Vector3 ambient = Vector3.Lerp(SkyBottom, SkyTop, 0.5f + 0.5f * normal.Y) * 0.4f;
        Vector3 colour = albedo * (KeyColour * key * 0.85f + FillColour * fill * 0.28f + ambient);

        // The shadow side leans to a lighter, warmer hue, like light through soft silicone.
        Vector3 warm = Vector3.Lerp(albedo, new Vector3(1f, 0.8f, 0.75f), 0.35f);
        colour += warm * (1 - key) * 0.12f;

        bool soft = material.Roughness >= 0.5f;
        Vector3 half = Vector3.Normalize(KeyDirection + view);
        float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(normal, half)), soft ? 18 : 90) * (soft ? 0.14f : 0.45f);
        colour += KeyColour * specular;

        float rim = MathF.Pow(1 - MathF.Max(0, Vector3.Dot(normal, view)), 3) * 0.35f;
        colour += Vector3.Lerp(SkyTop, SkyBottom, screenY) * rim;
        return colour;
    }

    /// <summary>The picture averaged down by <paramref name="factor"/> in each direction (anti-aliasing), as sRGB.</summary>
    public RasterPicture Resolve(int factor)
    {
        int w = _width / factor, h = _height / factor;
        var canvas = new RasterPicture(w, h, new Vector4[w * h]);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector3 sum = Vector3.Zero;
                for (int j = 0; j < factor; j++)
                {
                    for (int i = 0; i < factor; i++)
                    {
                        sum += _colour[(y * factor + j) * _width + x * factor + i];
                    }
                }

                Vector3 c = Vector3.Clamp(sum / (factor * factor), Vector3.Zero, Vector3.One);
                canvas.Pixels[y * w + x] = new Vector4(ColorSpace.LinearToSrgb(c.X), ColorSpace.LinearToSrgb(c.Y), ColorSpace.LinearToSrgb(c.Z), 1);
            }
        }

        return canvas;
    }

    /// <summary>
    /// Like <see cref="Resolve"/>, but the background is left transparent: alpha is the share of samples the models
    /// covered, and colour the average of the covered samples (straight alpha, sRGB).
    /// </summary>
    public RasterPicture ResolveTransparent(int factor)
    {
        int w = _width / factor, h = _height / factor;
        var canvas = new RasterPicture(w, h, new Vector4[w * h]);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector3 sum = Vector3.Zero;
                int covered = 0;
                for (int j = 0; j < factor; j++)
                {
                    for (int i = 0; i < factor; i++)
                    {
                        int at = (y * factor + j) * _width + x * factor + i;
                        if (_inverseDepth[at] > 0)
                        {
                            sum += _colour[at];
                            covered++;
                        }
                    }
                }

                if (covered > 0)
                {
                    Vector3 c = Vector3.Clamp(sum / covered, Vector3.Zero, Vector3.One);
                    canvas.Pixels[y * w + x] = new Vector4(ColorSpace.LinearToSrgb(c.X), ColorSpace.LinearToSrgb(c.Y), ColorSpace.LinearToSrgb(c.Z), covered / (float)(factor * factor));
                }
            }
        }

        return canvas;
    }

    private static Vector3 Linear(string hex)
    {
        Color c = Color.FromHex(hex);
        return new Vector3(ColorSpace.SrgbToLinear(c.r), ColorSpace.SrgbToLinear(c.g), ColorSpace.SrgbToLinear(c.b));
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-20f ? v / length : Vector3.UnitY;
    }
}
