using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// Gives its object a box mesh when created (into its <see cref="MeshFilter"/>, added if missing), for props such as
/// shelves, water tanks and magnets that have no model. Place it before components that read the mesh at creation.
/// </summary>
public sealed class ProceduralBox : Component
{
    /// <summary>Edge lengths in local units.</summary>
    public Vec3 size = Vec3.one;

    /// <summary>Centre of the box in local units.</summary>
    public Vec3 center;

    /// <summary>A box with flat faces: four vertices of its own per face, outward normals, each face mapped 0..1.</summary>
    public static Mesh Build(Vec3 size, Vec3 center)
    {
        Vec3 h = size * 0.5f;
        Vec3[] axes = [Vec3.right, Vec3.left, Vec3.up, Vec3.down, Vec3.forward, Vec3.back];
        var positions = new Vec3[24];
        var normals = new Vec3[24];
        var uv = new Vec2[24];
        var tris = new int[36];
        for (int f = 0; f < 6; f++)
        {
            Vec3 n = axes[f];

            // Two edge directions across the face, ordered so that (u × v) points along n.
            Vec3 u = MathF.Abs(n.y) > 0.5f ? Vec3.right : Vec3.up;
            Vec3 v = Vec3.Cross(n, u);
            u = Vec3.Cross(v, n);
            for (int c = 0; c < 4; c++)
            {
                float su = c is 1 or 2 ? 1f : -1f, sv = c >= 2 ? 1f : -1f;
                Vec3 p = n + u * su + v * sv;
                positions[f * 4 + c] = center + new Vec3(p.x * h.x, p.y * h.y, p.z * h.z);
                normals[f * 4 + c] = n;
                uv[f * 4 + c] = new Vec2((su + 1) / 2, (sv + 1) / 2);
            }

            int b = f * 4;
            int[] quad = [b, b + 1, b + 2, b, b + 2, b + 3];
            quad.CopyTo(tris, f * 6);
        }

        var mesh = new Mesh { name = "box", vertices = positions, normals = normals, uv = uv, triangles = tris };
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }

    protected override void OnCreate()
    {
        MeshFilter filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = Build(size, center);
    }
}
