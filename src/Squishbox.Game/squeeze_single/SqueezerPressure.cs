using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

public sealed partial class Squeezer
{
    /// <summary>
    /// Queues one pressure point for the next frame step (main thread). <paramref name="worldNormal"/> is the pressing
    /// direction, pointing into the object at the pressed point. Beyond four points per frame, and for a direction of
    /// zero length (no way to press), the call has no effect.
    /// </summary>
    public void AddPressure(Vec3 worldPressurePoint, Vec3 worldNormal)
    {
        if (!IsReady || pressureIndex >= pressures.Length || worldNormal.IsZero)
        {
            return;
        }

        Vec3 localDirection = transform.InverseTransformDirection(worldNormal);
        Mat4 toPoint = CreateTransitionMatrix(localDirection);
        pressures[pressureIndex] = new PressureData
        {
            worldPressureDirection = worldNormal,
            worldPressurePoint = worldPressurePoint,
            localPressureDirection = localDirection,
            toPointSpace = toPoint,
            toObjectSpace = toPoint.transpose,
            pointPressurePointSpace = toPoint.MultiplyPoint3x4(transform.InverseTransformPoint(worldPressurePoint)),
        };
        pressureIndex++;
    }

    /// <summary>Kept for scene events that report drags; a drag has no effect on this squeezer.</summary>
    public void AddMovement(Vec3 from, Vec3 to, Vec3 worldNormal)
    {
    }

    /// <summary>
    /// The rotation into the point space of <paramref name="direction"/>: rows a, b, n with n the unit direction and
    /// a, b a fixed perpendicular pair for it. A zero direction gives the identity (pressing along local z).
    /// </summary>
    public static Mat4 CreateTransitionMatrix(Vec3 direction)
    {
        if (direction.IsZero)
        {
            return Mat4.identity;
        }

        Vec3 n = direction.normalized;
        Vec3 helper = MathF.Abs(n.y) < 0.99f ? Vec3.up : Vec3.right;
        Vec3 a = Vec3.Cross(helper, n).normalized;
        Vec3 b = Vec3.Cross(n, a);
        var m = Mat4.identity;
        m.SetRow(0, new Vec4(a.x, a.y, a.z, 0));
        m.SetRow(1, new Vec4(b.x, b.y, b.z, 0));
        m.SetRow(2, new Vec4(n.x, n.y, n.z, 0));
        return m;
    }

    /// <summary>A + (B − A) × t with t not clamped, so a long frame overshoots.</summary>
    public static float LerpWithoutClamp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Step 1: moves the vertices under each queued point towards the pattern depth, then empties the queue.</summary>
    public void UpdatePressurePoints(float dt)
    {
        int count = pressureIndex;
        if (count > 0)
        {
            float r = pressureRadius;
            float r2 = r * r;
            float k = pressureSpeed * dt;
            (int w, int h) = pressurePowerLenght;
            for (int i = 0; i < vertices.Length; i++)
            {
                ref VertexData v = ref vertices[i];
                Vec3 normal = normals[i];
                for (int p = 0; p < count; p++)
                {
                    ref readonly PressureData pr = ref pressures[p];

                    // A vertex whose normal points along the press faces away from the presser.
                    if (Vec3.Dot(normal, pr.localPressureDirection) > 0)
                    {
                        continue;
                    }

                    Vec3 c = pr.toPointSpace.MultiplyPoint3x4(v.current);
                    float dx = c.x - pr.pointPressurePointSpace.x;
                    float dy = c.y - pr.pointPressurePointSpace.y;
                    if (dx * dx + dy * dy > r2)
                    {
                        continue;
                    }

                    float d = pressurePower[GridIndex(dx, r, w), GridIndex(dy, r, h)];
                    float z0 = pr.toPointSpace.MultiplyPoint3x4(v.init).z;
                    float offset = LerpWithoutClamp(c.z - z0, d, k);
                    v.current = pr.toObjectSpace.MultiplyPoint3x4(new Vec3(c.x, c.y, z0 + offset));
                }
            }
        }

        pressureIndex = 0;
    }

    /// <summary>Step 2: every vertex closes the fraction clamp(returnSpeed × Δt, 0, 1) of its gap to rest.</summary>
    public void UpdateToInit(float dt)
    {
        float t = Math.Clamp(returnSpeed * dt, 0f, 1f);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref VertexData v = ref vertices[i];
            v.current += (v.init - v.current) * t;
        }
    }

    /// <summary>Step 3: cuts displacements longer than <see cref="maxMoveDistance"/> back to it, keeping their direction.</summary>
    public void UpdateMaxDistance()
    {
        float max2 = maxMoveDistance * maxMoveDistance;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref VertexData v = ref vertices[i];
            Vec3 delta = v.current - v.init;
            float len2 = delta.sqrMagnitude;
            if (len2 <= max2)
            {
                continue;
            }

            float len = MathF.Sqrt(len2);
            v.current = len <= 1e-5f ? v.init : v.init + delta / len * maxMoveDistance;
        }
    }

    /// <summary>Step 4: writes the positions into the mesh, recomputes bounds, normals and tangents, and keeps the normals for the next facing test.</summary>
    public void UpdateVertices()
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            positions[i] = vertices[i].current;
        }

        mesh!.SetVertices(positions);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        Vec3[] fresh = mesh.normals;
        if (fresh.Length == normals.Length)
        {
            Array.Copy(fresh, normals, fresh.Length);
        }
    }

    /// <summary>
    /// Pattern cell of a lateral offset in [−r, r]: the square around the disc is stretched over the whole grid. The
    /// far edge (offset = +r) maps one past the last cell and reads the last one instead.
    /// </summary>
    private static int GridIndex(float offset, float r, int size)
    {
        int u = (int)MathF.Floor((offset + r) / (2f * r) * size);
        return Math.Clamp(u, 0, size - 1);
    }
}
