using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Squishbox.Engine.Physics;

/// <summary>
/// Contacts of a sphere with another sphere or with a mesh triangle, worked out in closed form instead of by the
/// physics engine's general convex search: several times cheaper, and a woken pile of round eggs is nearly all such
/// pairs. A pair gets its one contact point as soon as it is closer than the distance its bodies can close in one
/// step, so a falling egg is caught before it sinks in. A triangle pushes only towards its front face, and off its
/// own edges and corners only where they stand out (a ridge or the mesh's border): elsewhere the neighbouring face
/// the sphere lies over pushes it, so it rolls across flat and hollow seams without being kicked sideways. Pairs
/// where neither body is awake and dynamic, and bodies stepped with continuous collision (which the engine sweeps
/// along their motion), are left to the engine. Called on the engine's worker threads during a step: reads body
/// poses and velocities only and registers contacts through the engine, which allows concurrent registration.
/// </summary>
internal sealed class SphereContacts(JWorld world)
{
    /// <summary>Cosine of the angle (about 2.5°) within which an edge contact pushes along the face's own normal.</summary>
    private const float FaceAlignment = 0.999f;

    /// <summary>Length of the step being taken (seconds); set on the main thread before each step.</summary>
    public float StepLength { get; set; }

    /// <summary>
    /// Handles the pair when both are such shapes: registers their contact if they touch or are about to, and
    /// returns true; false leaves the pair to the engine.
    /// </summary>
    public bool TryHandle(RigidBodyShape a, RigidBodyShape b)
    {
        if (a is SphereShape sa)
        {
            if (b is SphereShape sb)
            {
                return Spheres(sa, sb);
            }

            if (b is MeshTriangleShape tb)
            {
                return SphereTriangle(sa, tb);
            }
        }
        else if (a is MeshTriangleShape ta && b is SphereShape sb)
        {
            return SphereTriangle(sb, ta);
        }

        return false;
    }

    private bool Spheres(SphereShape a, SphereShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        if (!Ours(ba, bb))
        {
            return false;
        }

        JVector d = bb.Position - ba.Position;
        float reach = a.Radius + b.Radius + Lookahead(ba, bb);
        float dist2 = d.LengthSquared();
        if (dist2 > reach * reach)
        {
            return true;
        }

        float dist = MathF.Sqrt(dist2);
        JVector n = dist > 1e-9f ? d * (1f / dist) : JVector.UnitY; // from a towards b
        JVector pa = ba.Position + n * a.Radius;
        JVector pb = bb.Position - n * b.Radius;
        Register(a, b, pa, pb, n);
        return true;
    }

    private bool SphereTriangle(SphereShape s, MeshTriangleShape t)
    {
        RigidBody sb = s.RigidBody, tb = t.RigidBody;
        if (!Ours(sb, tb))
        {
            return false;
        }

        // in the mesh's own frame, where its vertices are
        JQuaternion turn = tb.Orientation;
        JVector p = JVector.ConjugatedTransform(sb.Position - tb.Position, turn);
        ref readonly TriangleMesh.Triangle tri = ref t.Mesh.Indices[t.Index];
        ReadOnlySpan<JVector> vertices = t.Mesh.Vertices;
        JVector a = vertices[tri.IndexA], b = vertices[tri.IndexB], c = vertices[tri.IndexC];
        float reach = s.Radius + Lookahead(sb, tb);
        JVector face = t.Face;
        float faceLength2 = face.LengthSquared();
        if (faceLength2 < 1e-20f)
        {
            return true; // a sliver: no face to push from
        }

        float plane = JVector.Dot(p - a, face);
        if (plane < 0f || plane * plane > reach * reach * faceLength2)
        {
            return true; // behind the face (one-sided), or further than the radius from its plane
        }

        JVector q = ClosestOnTriangle(p, a, b, c, out int edges);
        JVector d = p - q;
        float dist2 = d.LengthSquared();
        if (dist2 > reach * reach)
        {
            return true;
        }

        JVector faceNormal = face * (1f / MathF.Sqrt(faceLength2));
        float dist = MathF.Sqrt(dist2);
        JVector n = dist > 1e-9f ? d * (1f / dist) : faceNormal; // from the triangle towards the sphere's centre
        if ((edges & t.RidgeEdges) == 0 && edges != 0 && JVector.Dot(n, faceNormal) < FaceAlignment)
        {
            // Nearest to an edge or corner inside a flat or hollow stretch of the mesh: the neighbouring face the
            // centre lies over pushes the sphere; the edge would only kick it sideways as it rolls across.
            return true;
        }

        JVector onMesh = JVector.Transform(q, turn) + tb.Position;
        JVector normal = JVector.Transform(n, turn);
        Register(t, s, onMesh, sb.Position - normal * s.Radius, normal);
        return true;
    }

    /// <summary>Pairs with an awake dynamic body and neither stepped with continuous collision.</summary>
    private static bool Ours(RigidBody a, RigidBody b) =>
        !a.EnableCcd && !b.EnableCcd
        && ((a.IsActive && a.MotionType == MotionType.Dynamic) || (b.IsActive && b.MotionType == MotionType.Dynamic));

    /// <summary>How far the two bodies can close in on each other in this step (metres).</summary>
    private float Lookahead(RigidBody a, RigidBody b) => (a.Velocity.Length() + b.Velocity.Length()) * StepLength;

    /// <summary>Registers the contact in the engine's pair order (lower shape id first); n points from a to b.</summary>
    private void Register(RigidBodyShape a, RigidBodyShape b, in JVector pa, in JVector pb, in JVector n)
    {
        if (a.ShapeId < b.ShapeId)
        {
            world.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, pa, pb, n);
        }
        else
        {
            world.RegisterContact(b.ShapeId, a.ShapeId, b.RigidBody, a.RigidBody, pb, pa, -n);
        }
    }

    /// <summary>
    /// The point of triangle abc nearest to p, by the region p projects into: a corner, an edge or the face.
    /// <paramref name="edges"/> gets the edges the point lies on (bit i: the edge opposite corner i), none inside the face.
    /// </summary>
    private static JVector ClosestOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c, out int edges)
    {
        const int OppA = 1, OppB = 2, OppC = 4;
        JVector ab = b - a, ac = c - a, ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            edges = OppB | OppC;
            return a;
        }

        JVector bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            edges = OppA | OppC;
            return b;
        }

        float vc = d1 * d4 - d3 * d2;
        if (OnEdge(vc, d1, d3, a, ab, out JVector onAb))
        {
            edges = OppC;
            return onAb;
        }

        JVector cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            edges = OppA | OppB;
            return c;
        }

        float vb = d5 * d2 - d1 * d6;
        if (OnEdge(vb, d2, d6, a, ac, out JVector onAc))
        {
            edges = OppB;
            return onAc;
        }

        float va = d3 * d6 - d5 * d4;
        if (OnEdge(va, d4 - d3, d6 - d5, b, c - b, out JVector onBc))
        {
            edges = OppA;
            return onBc;
        }

        edges = 0;
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Whether p projects onto the edge from <paramref name="start"/> along <paramref name="along"/>: outside the face
    /// across it (<paramref name="across"/> ≤ 0) and between its ends, where <paramref name="atStart"/> and
    /// <paramref name="atEnd"/> are p's offsets from each end dotted with the edge. <paramref name="point"/> gets the
    /// projection.
    /// </summary>
    private static bool OnEdge(float across, float atStart, float atEnd, in JVector start, in JVector along, out JVector point)
    {
        if (across <= 0f && atStart >= 0f && atEnd <= 0f)
        {
            point = start + along * (atStart / (atStart - atEnd));
            return true;
        }

        point = default;
        return false;
    }
}
