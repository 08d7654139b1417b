using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// The frame in which the job measures touches: the toy's local space turned so that its z axis runs along the
/// pressing direction (the camera's forward axis in the toy's local space). Main thread.
/// </summary>
public static class PressureSpace
{
    /// <summary>
    /// The rotation into a frame whose z axis is <paramref name="direction"/>: rows (t, 0), (b, 0), (n, 0), (0, 0, 0, 1)
    /// with n the unit direction, t and b unit tangents and t × b = n; its transpose is its inverse.
    /// </summary>
    /// <remarks>
    /// t is (1, 0, 0) carried along the shortest arc from −z to n, which varies continuously with n everywhere except
    /// at n = +z (no choice can be continuous on the whole sphere), and stays (1, 0, 0) for every n with x = 0, so +z
    /// itself gives the identity. The choice only turns a decal about its normal; the job's distances come out the
    /// same for any t. A toy's touched surface faces the camera, so its normals lie around −z, far from the one point
    /// where the choice must jump. A zero direction gives the identity.
    /// </remarks>
    public static Mat4 CreateTransitionMatrix(Vec3 direction)
    {
        double len = Math.Sqrt((double)direction.x * direction.x + (double)direction.y * direction.y + (double)direction.z * direction.z);
        if (len == 0 || !double.IsFinite(len))
        {
            return Mat4.identity;
        }

        double nx = direction.x / len, ny = direction.y / len, nz = direction.z / len;
        double tx, ty, tz;
        if (1 - nz < 1e-12)
        {
            // The limit along the meridian x = 0, where t stays (1, 0, 0): +z itself gives the identity.
            tx = 1;
            ty = 0;
            tz = 0;
        }
        else
        {
            double k = 1 / (1 - nz);
            tx = -nz + ny * ny * k;
            ty = -nx * ny * k;
            tz = nx;
        }

        // Take out what rounding left along n, so the rows stay orthonormal.
        double along = tx * nx + ty * ny + tz * nz;
        tx -= along * nx;
        ty -= along * ny;
        tz -= along * nz;
        double tl = Math.Sqrt(tx * tx + ty * ty + tz * tz);
        tx /= tl;
        ty /= tl;
        tz /= tl;

        // b = n × t.
        double bx = ny * tz - nz * ty, by = nz * tx - nx * tz, bz = nx * ty - ny * tx;
        var m = Mat4.identity;
        m.SetRow(0, new Vec4((float)tx, (float)ty, (float)tz, 0));
        m.SetRow(1, new Vec4((float)bx, (float)by, (float)bz, 0));
        m.SetRow(2, new Vec4((float)nx, (float)ny, (float)nz, 0));
        return m;
    }

    /// <summary>
    /// The pressing direction in the toy's local space: the camera's world forward axis with the toy's world rotation
    /// undone (its scale plays no part).
    /// </summary>
    public static Vec3 LocalPressureDirection(Vec3 cameraWorldForward, Quat toyWorldRotation)
        => toyWorldRotation.Normalized().Inverse() * cameraWorldForward;

    /// <summary>Sets the job's <c>pressureDirection</c>, <c>toPressureSpace</c> and <c>toObjectSpace</c> for a direction.</summary>
    public static void Apply(ref SqueezerJob job, Vec3 direction)
    {
        job.pressureDirection = direction;
        job.toPressureSpace = CreateTransitionMatrix(direction);
        job.toObjectSpace = job.toPressureSpace.transpose;
    }
}
