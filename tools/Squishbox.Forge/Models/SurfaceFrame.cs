using System.Numerics;

namespace Squishbox.Forge.Models;

/// <summary>
/// A painting frame on a surface: a centre point, the outward normal and the "right" and "up" directions of the
/// tangent plane, as seen from outside. Points are measured in it by projecting along the normal.
/// </summary>
public readonly record struct SurfaceFrame(Vector3 Centre, Vector3 Normal, Vector3 Right, Vector3 Up)
{
    /// <summary>The frame at <paramref name="centre"/> with <paramref name="normal"/>, its up as close to <paramref name="upHint"/> as the tangent plane allows.</summary>
    public static SurfaceFrame At(Vector3 centre, Vector3 normal, Vector3 upHint)
    {
        Vector3 n = Vector3.Normalize(normal);
        Vector3 right = Vector3.Cross(n, upHint);
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(n, Vector3.UnitZ);
        }

        right = Vector3.Normalize(right);
        return new SurfaceFrame(centre, n, right, Vector3.Cross(right, n));
    }

    /// <summary>(right, up, height above the tangent plane) of <paramref name="p"/>.</summary>
    public Vector3 Local(Vector3 p)
    {
        Vector3 d = p - Centre;
        return new Vector3(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Normal));
    }

    /// <summary>The same frame turned by <paramref name="degrees"/> about its normal (counter-clockwise seen from outside).</summary>
    public SurfaceFrame Turned(float degrees)
    {
        float a = degrees * MathF.PI / 180;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return this with { Right = Right * c + Up * s, Up = Up * c - Right * s };
    }
}
