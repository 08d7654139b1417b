using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Squishbox.Platform;

namespace Squishbox.Engine.Physics;

/// <summary>Turns collider settings and the object's world scale into physics shapes in the carrying body's frame.</summary>
internal static class ShapeFactory
{
    private const float MinSize = 1e-4f;

    /// <summary>
    /// The shape key of <paramref name="c"/> carried by a body placed at <paramref name="bodyTransform"/> (the
    /// collider's own transform for a static collider, or an ancestor's). The offset is walked through local
    /// transforms only, so it is exact and independent of where the body is in the world.
    /// </summary>
    public static ShapeKey KeyOf(Collider c, Transform bodyTransform)
    {
        Vec3 p = c.center;
        Quat r = Quat.identity;
        for (Transform? t = c.transform; t != null && t != bodyTransform; t = t.parent)
        {
            p = t.localRotation * Vec3.Scale(t.localScale, p) + t.localPosition;
            r = t.localRotation * r;
        }

        p = Vec3.Scale(bodyTransform.lossyScale, p);
        Vec3 s = c.transform.lossyScale;
        s = new Vec3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
        int version = c.ShapeVersion;
        switch (c)
        {
            case BoxCollider box:
                Vec3 size = Vec3.Scale(box.size, s);
                return new ShapeKey(ShapeKind.Box, new Vec3(Positive(size.x), Positive(size.y), Positive(size.z)), p, r, c.isTrigger, version, null, 0, 0);
            case SphereCollider sphere:
                float sr = MathF.Abs(sphere.radius) * MathF.Max(s.x, MathF.Max(s.y, s.z));
                return new ShapeKey(ShapeKind.Sphere, new Vec3(Positive(sr), 0, 0), p, Quat.identity, c.isTrigger, version, null, 0, 0);
            case CapsuleCollider capsule:
                int axis = Math.Clamp(capsule.direction, 0, 2);
                float axisScale = axis == 0 ? s.x : axis == 1 ? s.y : s.z;
                float sideScale = axis == 0 ? MathF.Max(s.y, s.z) : axis == 1 ? MathF.Max(s.x, s.z) : MathF.Max(s.x, s.y);
                float cr = Positive(MathF.Abs(capsule.radius) * sideScale);
                float length = MathF.Max(0f, MathF.Abs(capsule.height) * axisScale - 2f * cr);
                return new ShapeKey(ShapeKind.Capsule, new Vec3(cr, length, axis), p, r * AxisRotation(axis), c.isTrigger, version, null, 0, 0);
            case MeshCollider meshCollider:
                Mesh? mesh = meshCollider.EffectiveMesh;
                return new ShapeKey(ShapeKind.Mesh, s, p, r, c.isTrigger, version, mesh, mesh?.vertexCount ?? 0, mesh?.triangles.Length ?? 0);
            default:
                throw new NotSupportedException($"collider type {c.GetType().Name} has no physics shape");
        }
    }

    /// <summary>
    /// Half the thickness of the shapes of <paramref name="key"/> across their thinnest direction (metres): how far the
    /// body may move in one step before it can pass through a thin surface. Infinite for a mesh, which is never thin
    /// enough to matter here (a body carrying one moves slowly or not at all).
    /// </summary>
    public static float HalfThickness(in ShapeKey key) => key.Kind switch
    {
        ShapeKind.Box => 0.5f * MathF.Min(key.Dims.x, MathF.Min(key.Dims.y, key.Dims.z)),
        ShapeKind.Sphere or ShapeKind.Capsule => key.Dims.x,
        _ => float.PositiveInfinity,
    };

    /// <summary>Builds the shapes of <paramref name="key"/> into <paramref name="into"/> (none for a mesh collider without a mesh).</summary>
    public static void Build(in ShapeKey key, List<RigidBodyShape> into)
    {
        switch (key.Kind)
        {
            case ShapeKind.Box:
                into.Add(Place(new BoxShape(key.Dims.ToJ()), key));
                break;
            case ShapeKind.Sphere:
                into.Add(Place(new SphereShape(key.Dims.x), key));
                break;
            case ShapeKind.Capsule:
                RigidBodyShape inner = key.Dims.y > 0f ? new CapsuleShape(key.Dims.x, key.Dims.y) : new SphereShape(key.Dims.x);
                into.Add(Place(inner, key));
                break;
            case ShapeKind.Mesh:
                BuildMesh(key, into);
                break;
        }
    }

    private static void BuildMesh(in ShapeKey key, List<RigidBodyShape> into)
    {
        Mesh? mesh = key.Mesh;
        if (mesh == null || mesh.triangles.Length < 3)
        {
            return;
        }

        Vec3[] source = mesh.vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = (key.Offset + key.Rotation * Vec3.Scale(key.Dims, source[i])).ToJ();
        }

        // The engine drops degenerate triangles by a fixed area, which would throw away every triangle of a small
        // toy (one 0.02 units across). So the mesh is built at a size near one unit and then scaled back in place;
        // its topology and face directions do not depend on the scale.
        int[] tris = mesh.triangles;
        int usable = tris.Length - tris.Length % 3;
        float extent = 0f;
        foreach (JVector v in vertices)
        {
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))));
        }

        float up = extent > 0f && extent < 1f ? 1f / extent : 1f;
        if (up != 1f)
        {
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] *= up;
            }
        }

        var triangleMesh = new TriangleMesh(vertices, tris.AsSpan(0, usable), ignoreDegenerated: true);
        if (up != 1f)
        {
            // The mesh keeps its own copy of the vertices and hands it out read-only; nothing else holds it yet.
            ReadOnlySpan<JVector> built = triangleMesh.Vertices;
            ref JVector first = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(built);
            for (int i = 0; i < built.Length; i++)
            {
                System.Runtime.CompilerServices.Unsafe.Add(ref first, i) *= 1f / up;
            }
        }
        for (int i = 0; i < triangleMesh.Indices.Length; i++)
        {
            into.Add(new MeshTriangleShape(triangleMesh, i));
        }
    }

    private static RigidBodyShape Place(RigidBodyShape shape, in ShapeKey key)
    {
        bool moved = !key.Offset.Equals(Vec3.zero);
        bool turned = !key.Rotation.Equals(Quat.identity);
        if (!moved && !turned)
        {
            return shape;
        }

        JVector t = key.Offset.ToJ();
        JMatrix m = turned ? JMatrix.CreateFromQuaternion(key.Rotation.ToJ()) : JMatrix.Identity;
        return new TransformedShape(shape, t, m);
    }

    /// <summary>Turns the physics capsule's Y axis onto the collider's axis (0 = x, 1 = y, 2 = z).</summary>
    private static Quat AxisRotation(int axis) => axis switch
    {
        0 => Quat.AngleAxis(-90f, Vec3.forward),
        2 => Quat.AngleAxis(90f, Vec3.right),
        _ => Quat.identity,
    };

    private static float Positive(float v) => MathF.Max(v, MinSize);
}
