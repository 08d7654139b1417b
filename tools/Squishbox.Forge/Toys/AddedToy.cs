using System.Numerics;
using Squishbox.Forge.Models;
using Squishbox.Game.Gallery;
using Squishbox.Import;
using Squishbox.Platform;

namespace Squishbox.Forge.Toys;

/// <summary>
/// A squishy of the built-in catalogue made from a model another tool wrote (added with <c>forge add-toy</c>): its
/// source model stays beside the forge (<see cref="AddedToys"/>), and every <c>make-assets</c> makes the toy from it
/// with the game's own import, exactly as the game makes a player's toy, and writes it like the other squishies:
/// the fitted mesh with its texture, the collision mesh beside it, its cache and its squeeze settings.
/// </summary>
public sealed class AddedToy(int index, string name, string source, string? meshName) : SqueezableToy
{
    public override int Index => index;

    public override string Name => name;

    /// <summary>The source model, as another tool wrote it.</summary>
    public string Source => source;

    /// <summary>The node or mesh of the source taken (null: the largest).</summary>
    public string? SourceMesh => meshName;

    public override ToyModel Build()
    {
        PlayerToy toy;
        try
        {
            toy = new ToyImporter(cacheFolder: null).Import(Source, SourceMesh).Toy;
        }
        catch (ToyImportException e)
        {
            throw new InvalidDataException($"added toy {Name}: {e.Message}", e);
        }

        var material = new GlbMaterial($"{Name}_body") { Roughness = 0.6f, BaseColorPng = toy.Texture != null ? Png(toy.Texture) : null };
        return SqueezableModel(Geometry(toy.Mesh, withSurface: true), material,
            CollisionDocument(Geometry(toy.CollisionMesh, withSurface: false)), SqueezeManifest(toy.Settings));
    }

    /// <summary>The toy's mesh as the forge writes meshes (texture v counted from the image's top, as glTF has it).</summary>
    private static MeshBuilder Geometry(Mesh mesh, bool withSurface)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            Vec3 p = mesh.vertices[i];
            // glTF wants unit normals; a collision mesh's corner where folded triangles cancel has none of its own.
            Vector3 n = MeshBuilder.SafeNormalize(i < mesh.normals.Length ? new Vector3(mesh.normals[i].x, mesh.normals[i].y, mesh.normals[i].z) : Vector3.UnitY);
            Vector2 uv = withSurface && i < mesh.uv.Length ? new Vector2(mesh.uv[i].x, 1 - mesh.uv[i].y) : Vector2.Zero;
            if (withSurface && i < mesh.colors.Length)
            {
                Color c = mesh.colors[i];
                b.AddVertex(new Vector3(p.x, p.y, p.z), n, uv, new Vector4(c.r, c.g, c.b, c.a));
            }
            else
            {
                b.AddVertex(new Vector3(p.x, p.y, p.z), n, uv);
            }
        }

        for (int t = 0; t + 2 < mesh.triangles.Length; t += 3)
        {
            b.AddTriangle(mesh.triangles[t], mesh.triangles[t + 1], mesh.triangles[t + 2]);
        }

        if (!withSurface)
        {
            b.Uvs.Clear();
        }

        return b;
    }

    /// <summary>A game texture (rows from the bottom) as PNG (rows from the top): the same bytes, its rows turned over.</summary>
    private static byte[] Png(Texture texture)
    {
        int row = texture.width * 4;
        var topFirst = new byte[texture.Pixels.Length];
        for (int y = 0; y < texture.height; y++)
        {
            Array.Copy(texture.Pixels, (texture.height - 1 - y) * row, topFirst, y * row, row);
        }

        return PngEncoder.Encode(texture.width, texture.height, 4, topFirst);
    }
}
