using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Squishbox.Engine.Physics;

/// <summary>
/// One triangle of a mesh collider. Ray casts count the triangle's edges and corners as part of it, so a ray
/// through an edge two triangles share (or a corner several share) hits the mesh instead of slipping through
/// between them; as before, only the front face (counter-clockwise seen from outside) is hit. Main thread only.
/// </summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    /// <summary>How far outside its edges, in barycentric units, a ray still hits: covers rounding on shared edges.</summary>
    private const float EdgeSlack = 1e-6f;

    /// <summary>A ray in the body's frame; <paramref name="lambda"/> is in units of <paramref name="direction"/>.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        ref readonly TriangleMesh.Triangle tri = ref Mesh.Indices[Index];
        JVector a = Mesh.Vertices[tri.IndexA];
        JVector ab = Mesh.Vertices[tri.IndexB] - a;
        JVector ac = Mesh.Vertices[tri.IndexC] - a;
        JVector n = JVector.Cross(ab, ac);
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
