namespace Squishbox.Platform;

/// <summary>Where a ray meets one triangle (Möller–Trumbore), from either side.</summary>
public static class RayTriangle
{
    /// <summary>
    /// The distance along <paramref name="direction"/> (in its lengths) from <paramref name="origin"/> to triangle
    /// <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>, or null when the ray misses it, runs along
    /// its plane, or meets it no farther than <paramref name="minDistance"/> (a caller casting from a point on the
    /// surface passes a small one so the triangles at its start do not count).
    /// </summary>
    public static float? Distance(Vec3 origin, Vec3 direction, Vec3 a, Vec3 b, Vec3 c, float minDistance = 0f)
    {
        Vec3 e1 = b - a, e2 = c - a;
        Vec3 p = Vec3.Cross(direction, e2);
        float det = Vec3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return null;
        }

        float inv = 1f / det;
        Vec3 s = origin - a;
        float u = Vec3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
        {
            return null;
        }

        Vec3 q = Vec3.Cross(s, e1);
        float w = Vec3.Dot(direction, q) * inv;
        if (w < 0 || u + w > 1)
        {
            return null;
        }

        float d = Vec3.Dot(e2, q) * inv;
        return d > minDistance ? d : null;
    }
}
