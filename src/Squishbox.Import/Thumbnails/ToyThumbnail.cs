using System.Numerics;
using Squishbox.Platform;

namespace Squishbox.Import.Thumbnails;

/// <summary>
/// The gallery's picture of a toy: a three-quarter view in the toys' light on a transparent background, drawn by the
/// software renderer, <see cref="Size"/> pixels square. The built-in toys' thumbnails (made by the forge) and a
/// player's toy's (made by the import) are drawn here alike.
/// </summary>
public static class ToyThumbnail
{
    /// <summary>Width and height of a thumbnail, pixels.</summary>
    public const int Size = 256;

    // Samples per pixel across, for smooth edges.
    private const int Supersample = 3;

    /// <summary>A toy's mesh in the game's model frame; pop-its tilted towards the camera as they rest in play.</summary>
    public static RasterPicture Render(RasterMesh mesh, bool popIt)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Quat q = popIt ? Quat.Euler(24, -28, 0) : Quat.Euler(-12, -30, 0);
        var r = new SoftwareRasterizer(Size * Supersample, Size * Supersample, 30, popIt ? 4.6f : 4.0f);
        r.Draw(mesh, new Quaternion(q.x, q.y, q.z, q.w));
        return r.ResolveTransparent(Supersample);
    }

    /// <summary>The picture of a squishy made from <paramref name="mesh"/> (soft silicone, its texture times its vertex colours).</summary>
    public static Texture Of(Mesh mesh, Texture? texture, string name)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        RasterTexture? raster = texture != null ? RasterTexture.FromRgba(texture.width, texture.height, texture.Pixels, topRowFirst: false) : null;
        Vec3[] v = mesh.vertices, n = mesh.normals;
        Vec2[] uv = mesh.uv;
        Color[] colors = mesh.colors;
        var positions = new Vector3[v.Length];
        var normals = new Vector3[v.Length];
        var uvs = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            positions[i] = new Vector3(v[i].x, v[i].y, v[i].z);
            normals[i] = i < n.Length ? new Vector3(n[i].x, n[i].y, n[i].z) : Vector3.UnitY;
            // The game's texture coordinates count v from the bottom row, the renderer's from the top.
            uvs[i] = i < uv.Length ? new Vector2(uv[i].x, 1 - uv[i].y) : Vector2.Zero;
        }

        // A material per vertex colour (the merged primitives' base colours), each triangle by its first corner.
        var materials = new Dictionary<Color, RasterMaterial>();
        var triangleMaterials = new RasterMaterial[mesh.triangles.Length / 3];
        for (int t = 0; t < triangleMaterials.Length; t++)
        {
            int corner = mesh.triangles[3 * t];
            Color c = corner < colors.Length ? colors[corner] : Color.white;
            if (!materials.TryGetValue(c, out RasterMaterial? m))
            {
                m = new RasterMaterial(new Vector4(ColorSpace.SrgbToLinear(c.r), ColorSpace.SrgbToLinear(c.g), ColorSpace.SrgbToLinear(c.b), c.a), raster, 0.6f);
                materials.Add(c, m);
            }

            triangleMaterials[t] = m;
        }

        return Render(new RasterMesh(positions, normals, uvs, mesh.triangles, triangleMaterials), popIt: false).ToTexture(name);
    }
}
