using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// Small shape helpers for the machine's parts on top of the mesh library: placing a primitive, an egg-shaped
/// surface and thick curved patches cut from it. Model units, +y up, fronts facing −z unless a part says otherwise.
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

    /// <summary>
    /// A thick piece of a shell between the surfaces <paramref name="outer"/> and <paramref name="inner"/> over the
    /// (u, v) rectangle: outer and inner faces and four edge walls, each facing out of the piece, flat-shaded walls.
    /// </summary>
    public static MeshBuilder ThickPatch(Func<double, double, Vector3> outer, Func<double, double, Vector3> inner, double u0, double u1, double v0, double v1, int nu, int nv)
    {
        double um = (u0 + u1) / 2, vm = (v0 + v1) / 2;
        Vector3 centre = (outer(um, vm) + inner(um, vm)) / 2;
        Vector4 uv = new(0, 0, 1, 1);
        var piece = new MeshBuilder();
        piece.Append(Facing(Grid(outer, u0, u1, v0, v1, nu, nv, uv), centre));
        piece.Append(Facing(Grid(inner, u0, u1, v0, v1, nu, nv, uv), centre));
        // Walls: straight strips between the matching edges of both faces.
        Func<double, double, Vector3> Wall(Func<double, (double U, double V)> edge) => (s, k) =>
        {
            (double u, double v) = edge(s);
            return Vector3.Lerp(outer(u, v), inner(u, v), (float)k);
        };
        piece.Append(Facing(Grid(Wall(s => (s, v0)), u0, u1, 0, 1, nu, 1, uv), centre));
        piece.Append(Facing(Grid(Wall(s => (s, v1)), u0, u1, 0, 1, nu, 1, uv), centre));
        piece.Append(Facing(Grid(Wall(s => (u0, s)), v0, v1, 0, 1, nv, 1, uv), centre));
        piece.Append(Facing(Grid(Wall(s => (u1, s)), v0, v1, 0, 1, nv, 1, uv), centre));
        return piece;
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
