using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Turning the toy with a single finger: each move turns it about its own position by the rotation that carries
/// the old touch point to the new one, as far as per-axis limits on its local Euler angles (degrees) allow; what
/// is left over stays a movement of the touch point across the surface. Main thread.
/// </summary>
public static class GrabRotation
{
    /// <summary>An angle in degrees brought into (−180, 180] (for angles from −360 upwards).</summary>
    public static float NormalizeAngle(float angle)
    {
        // C# % on floats keeps the sign of the dividend, as fmod does.
        float m = (angle + 360f) % 360f;
        return m > 180f ? m - 360f : m;
    }

    /// <summary><see cref="NormalizeAngle"/> of each component.</summary>
    public static Vec3 NormalizeEuler(Vec3 euler) => new(NormalizeAngle(euler.x), NormalizeAngle(euler.y), NormalizeAngle(euler.z));

    /// <summary>
    /// The part of <paramref name="deltaAngle"/> that keeps <paramref name="currentAngle"/> within
    /// ±<paramref name="constrainsAngle"/>; an angle already beyond the limit is pulled back onto it.
    /// </summary>
    public static float GetAngleInConstrains(float currentAngle, float deltaAngle, float constrainsAngle)
    {
        float v = currentAngle + deltaAngle;
        if (v < -constrainsAngle)
        {
            v = -constrainsAngle;
        }
        else if (v > constrainsAngle)
        {
            v = constrainsAngle;
        }

        return v - currentAngle;
    }

    /// <summary>
    /// Splits <paramref name="deltaRotation"/> into the Euler angles the limits allow for a toy at
    /// <paramref name="localRotation"/> (in) and what is left over (out = the delta's angles in [0, 360) − in).
    /// </summary>
    /// <param name="deltaRotation">The rotation asked for.</param>
    /// <param name="localRotation">The toy's current local rotation.</param>
    /// <param name="rotationAngleLimit">Largest absolute local Euler angle about x, y and z, degrees.</param>
    public static (Vec3 In, Vec3 Out) GetInAndOutConstrainsRotation(Quat deltaRotation, Quat localRotation, Vec3 rotationAngleLimit)
    {
        Vec3 c = NormalizeEuler(localRotation.eulerAngles);
        Vec3 r = deltaRotation.eulerAngles;
        Vec3 d = NormalizeEuler(r);
        var inside = new Vec3(
            GetAngleInConstrains(c.x, d.x, rotationAngleLimit.x),
            GetAngleInConstrains(c.y, d.y, rotationAngleLimit.y),
            GetAngleInConstrains(c.z, d.z, rotationAngleLimit.z));
        return (inside, r - inside);
    }

    /// <summary>
    /// The geometry of one grab-rotation step, for a move of the only finger on the toy from
    /// <paramref name="localCurrentPosition"/> to <paramref name="newPoint"/> (both in the toy's local space).
    /// </summary>
    /// <param name="localCurrentPosition">The slot's current touch point.</param>
    /// <param name="newPoint">The new touch point.</param>
    /// <param name="localPosition">The toy's position in its parent's space: the point it turns about.</param>
    /// <param name="localRotation">The toy's current local rotation.</param>
    /// <param name="rotationAngleLimit">Per-axis limits of the toy's local Euler angles, degrees.</param>
    public static GrabStep Step(Vec3 localCurrentPosition, Vec3 newPoint, Vec3 localPosition, Quat localRotation, Vec3 rotationAngleLimit)
    {
        Vec3 lp = localPosition;
        Quat q = Quat.FromToRotation(localCurrentPosition - lp, newPoint - lp);
        (Vec3 inside, Vec3 outside) = GetInAndOutConstrainsRotation(q, localRotation, rotationAngleLimit);

        bool rotates = !inside.IsZero;
        Quat rotation = rotates ? Quat.Euler(localRotation.eulerAngles + inside) : localRotation;
        if (outside.IsZero)
        {
            return new GrabStep(rotates, rotation, true, newPoint, inside, outside);
        }

        Vec3 point = newPoint;
        if (outside != q.eulerAngles)
        {
            point = lp + Quat.Euler(-inside.x, -inside.y, -inside.z) * (newPoint - lp);
        }

        return new GrabStep(rotates, rotation, false, point, inside, outside);
    }
}
