using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// Small shape helpers for the machine's parts on top of the mesh library: placing a primitive, an egg-shaped
/// surface and grids over it. Model units, +y up, fronts facing −z unless a part says otherwise.
/// </summary>
public static class PartShapes
{
    /// <summary>A copy of <paramref name="mesh"/> scaled, turned (Euler degrees, applied z, x, y) and moved.</summary>
    public static MeshBuilder Placed(MeshBuilder mesh, Vector3 at, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        MeshBuilder copy = mesh.Clone();
        Vector3 e = (eulerDegrees ?? Vector3.Zero) * (MathF.PI / 180f);
        Matrix4x4 m = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateRotationZ(e.Z) * Matrix4x4.CreateRotationX(e.X) * Matrix4x4.CreateRotationY(e.Y)
            * Matrix4x4.CreateTranslation(at);
        copy.Transform(m);
        return copy;
    }

    /// <summary>
    /// A point of an egg of half width <paramref name="radius"/> and half height <paramref name="halfHeight"/>,
    /// narrower towards the top: <paramref name="u"/> runs once around from the back (−z), <paramref name="v"/> from the
    /// top (0) to the bottom (1).
    /// </summary>
    public static Vector3 Egg(double u, double v, float radius, float halfHeight)
    {
        double theta = v * Math.PI;
        double phi = u * 2 * Math.PI + Math.PI;
        double c = Math.Cos(theta);
        double r = radius * Math.Sin(theta) * (1 - 0.09 * c);
        return new Vector3((float)(r * Math.Sin(phi)), (float)(halfHeight * c), (float)(r * Math.Cos(phi)));
    }

    /// <summary>A grid over the surface <paramref name="at"/> for u in [u0, u1] and v in [v0, v1], uvs mapped into the given rectangle, smooth normals.</summary>
    public static MeshBuilder Grid(Func<double, double, Vector3> at, double u0, double u1, double v0, double v1, int nu, int nv, Vector4 uvRect)
    {
        ArgumentNullException.ThrowIfNull(at);
        var mesh = new MeshBuilder();
        for (int j = 0; j <= nv; j++)
        {
            for (int i = 0; i <= nu; i++)
            {
                double u = u0 + (u1 - u0) * i / nu, v = v0 + (v1 - v0) * j / nv;
                var uv = new Vector2(uvRect.X + (uvRect.Z - uvRect.X) * i / nu, uvRect.Y + (uvRect.W - uvRect.Y) * j / nv);
                mesh.AddVertex(at(u, v), Vector3.UnitY, uv);
            }
        }

        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                int a = j * (nu + 1) + i;
                mesh.AddQuad(a, a + 1, a + nu + 2, a + nu + 1);
            }
        }

        return mesh;
    }

    /// <summary>
    /// Turns every triangle so that it faces away from <paramref name="inside"/> (or towards it when
    /// <paramref name="inward"/>), then recomputes smooth normals.
    /// </summary>
    public static MeshBuilder Facing(MeshBuilder mesh, Vector3 inside, bool inward = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            float side = Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - inside);
            if (side < 0 != inward)
            {
                (mesh.Indices[t + 1], mesh.Indices[t + 2]) = (mesh.Indices[t + 2], mesh.Indices[t + 1]);
            }
        }

        mesh.RecalculateSmoothNormals(1e-6f);
        return mesh;
    }

    /// <summary>Mean of the positions.</summary>
    public static Vector3 Centroid(MeshBuilder mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in mesh.Positions)
        {
            sum += p;
        }

        return mesh.VertexCount == 0 ? Vector3.Zero : sum / mesh.VertexCount;
    }

    /// <summary>Moves the mesh so that <paramref name="origin"/> becomes (0, 0, 0).</summary>
    public static MeshBuilder Recentred(MeshBuilder mesh, Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        MeshBuilder copy = mesh.Clone();
        copy.Transform(Matrix4x4.CreateTranslation(-origin));
        return copy;
    }
}
