using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Squishbox.Engine.Physics;

/// <summary>
/// One triangle of a mesh collider. Ray casts count the triangle's edges and corners as part of it, so a ray
/// through an edge two triangles share (or a corner several share) hits the mesh instead of slipping through
/// between them; as before, only the front face (counter-clockwise seen from outside) is hit. It also knows which
/// of its edges stand out (a ridge or the mesh's border), where a touching sphere is pushed off the edge itself
/// rather than off a neighbouring face. Main thread only, apart from reads during a step.
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    /// <summary>How far outside its edges, in barycentric units, a ray still hits: covers rounding on shared edges.</summary>
    private const float EdgeSlack = 1e-6f;

    /// <summary>Sine of the bend (about 2.5°) below which a neighbour counts as lying in the same plane.</summary>
    private const float FlatBend = 0.0436f;

    public MeshTriangleShape(TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        ref readonly TriangleMesh.Triangle tri = ref mesh.Indices[index];
        JVector a = mesh.Vertices[tri.IndexA], b = mesh.Vertices[tri.IndexB], c = mesh.Vertices[tri.IndexC];
        Face = JVector.Cross(b - a, c - a);
        JVector n = JVector.Normalize(Face);
        RidgeEdges = (byte)((Stands(mesh, tri.NeighborA, b, n) ? 1 : 0) | (Stands(mesh, tri.NeighborB, c, n) ? 2 : 0) | (Stands(mesh, tri.NeighborC, a, n) ? 4 : 0));
    }

    /// <summary>
    /// Bit i is set when the edge opposite corner i (0 = A, 1 = B, 2 = C, in mesh order) is a ridge, where the
    /// neighbour bends away behind this face, or lies on the mesh's border; flat and hollow edges are clear.
    /// </summary>
    public byte RidgeEdges { get; }

    /// <summary>(B − A) × (C − A) in the mesh's frame: the front-face normal scaled by twice the area (square metres).</summary>
    public JVector Face { get; }

    /// <summary>Whether the edge through <paramref name="onEdge"/> to <paramref name="neighbour"/> stands out (see <see cref="RidgeEdges"/>).</summary>
    private static bool Stands(TriangleMesh mesh, int neighbour, in JVector onEdge, in JVector normal)
    {
        if (neighbour < 0)
        {
            return true;
        }

        ref readonly TriangleMesh.Triangle other = ref mesh.Indices[neighbour];
        float lowest = MathF.Min(Bend(mesh.Vertices[other.IndexA], onEdge, normal), MathF.Min(Bend(mesh.Vertices[other.IndexB], onEdge, normal), Bend(mesh.Vertices[other.IndexC], onEdge, normal)));
        return lowest < -FlatBend;
    }

    /// <summary>Sine of the angle from this face's plane to the direction from the edge point to <paramref name="v"/>; below zero is behind.</summary>
    private static float Bend(in JVector v, in JVector onEdge, in JVector normal)
    {
        JVector d = v - onEdge;
        float length = d.Length();
        return length > 1e-12f ? JVector.Dot(d, normal) / length : 0f;
    }

    /// <summary>A ray in the body's frame; <paramref name="lambda"/> is in units of <paramref name="direction"/>.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        JVector a = Mesh.Vertices[tri.IndexA];
        JVector ab = Mesh.Vertices[tri.IndexB] - a;
        JVector ac = Mesh.Vertices[tri.IndexC] - a;
        JVector n = Face;
        float facing = JVector.Dot(direction, n);
        if (facing >= 0f)
        {
            return false; // from behind or along the plane
        }

        // Barycentric coordinates of the plane crossing (Möller–Trumbore, with the determinant's sign fixed by facing < 0).
        JVector p = JVector.Cross(direction, ac);
        float det = JVector.Dot(ab, p);
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        JVector q = JVector.Cross(s, ab);
        float v = JVector.Dot(direction, q) * inv;
        float t = JVector.Dot(ac, q) * inv;
        if (u < -EdgeSlack || v < -EdgeSlack || u + v > 1f + EdgeSlack || t < 0f)
        {
            return false;
        }

        normal = JVector.Normalize(n);
        lambda = t;
        return true;
    }
}
