using System.Numerics;

namespace Squishbox.Forge.Toys;

/// <summary>
/// The rounded body a <see cref="PuffSurface"/> grows from: about <paramref name="Centre"/>, reaching
/// <paramref name="Up"/> above its middle and <paramref name="Down"/> below it; round seen from the side, and seen
/// from the front a superellipse of power 3, fuller towards its corners than an ellipse, so its face stays broad.
/// </summary>
public readonly record struct PuffBody(Vector3 Centre, float HalfWidth, float Up, float Down, float HalfDepth);

/// <summary>A round puff melted onto a <see cref="PuffSurface"/>'s body.</summary>
public readonly record struct Puff(Vector3 Centre, float Radius);

/// <summary>
/// A surface of soft round puffs: a rounded body with spheres melted onto it, the hollows between them filled in
/// smoothly over about <c>blend</c>, cut flat underneath at <c>floor</c> with an edge rounded over about
/// <c>floorRounding</c>. It is where a field that is negative inside crosses zero; the point in a direction is found
/// along the ray from the origin, so the shape must be star-shaped about the origin, which lies inside the body.
/// Hollows filled this way stay shallow and wide, so a dent that spreads across them does not crease there.
/// </summary>
public sealed class PuffSurface
{
    private readonly PuffBody body;
    private readonly Puff[] puffs;
    private readonly float blend, floor, floorRounding;

    // exp(−17) is below a float's precision next to the nearest term's 1.
    private const float FarTerms = 17f;

    // How far along every ray the surface has certainly been crossed, and the field at the origin.
    private readonly float reach, atOrigin;

    public PuffSurface(PuffBody body, IReadOnlyList<Puff> puffs, float blend, float floor, float floorRounding)
    {
        ArgumentNullException.ThrowIfNull(puffs);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blend);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(floorRounding);
        this.body = body;
        this.puffs = [.. puffs];
        this.blend = blend;
        this.floor = floor;
        this.floorRounding = floorRounding;

        // The body lies inside the box of its half sizes; the smooth union swells the hard one by at most
        // blend · ln(count); the floor only cuts.
        float tall = MathF.Max(body.Up, body.Down);
        float far = body.Centre.Length() + MathF.Sqrt(body.HalfWidth * body.HalfWidth + tall * tall + body.HalfDepth * body.HalfDepth);
        foreach (Puff puff in this.puffs)
        {
            far = MathF.Max(far, puff.Centre.Length() + puff.Radius);
        }

        reach = far + blend * MathF.Log(this.puffs.Length + 1) + 0.1f;
        atOrigin = Field(Vector3.Zero);
        if (!(atOrigin < 0))
        {
            throw new ArgumentException("the origin must lie inside the surface");
        }
    }

    /// <summary>The surface point in unit direction <paramref name="d"/>.</summary>
    public Vector3 Point(Vector3 d)
    {
        // Regula falsi between the origin (inside) and the reach (outside), the Illinois way: the end that stays put
        // twice running has its value halved, so both ends close in.
        float lo = 0, hi = reach;
        float fLo = atOrigin, fHi = Field(d * hi);
        if (!(fHi > 0))
        {
            throw new InvalidOperationException($"the surface does not end within {reach} along {d}");
        }

        float t = hi;
        int side = 0;
        for (int i = 0; i < 100 && hi - lo > 1e-6f * hi; i++)
        {
            t = (lo * fHi - hi * fLo) / (fHi - fLo);
            float f = Field(d * t);
            if (f == 0)
            {
                break;
            }

            if (f < 0)
            {
                (lo, fLo) = (t, f);
                fHi *= side == -1 ? 0.5f : 1f;
                side = -1;
            }
            else
            {
                (hi, fHi) = (t, f);
                fLo *= side == 1 ? 0.5f : 1f;
                side = 1;
            }
        }

        return d * t;
    }

    /// <summary>Below zero inside, above outside; about the distance to the surface near it.</summary>
    public float Field(Vector3 p)
    {
        // The smooth minimum of the body's and the puffs' distances: −blend · ln Σ exp(−distance / blend), worked
        // out from the nearest so no term overflows.
        Span<float> distances = stackalloc float[puffs.Length];
        float bodyDistance = BodyDistance(p);
        float nearest = bodyDistance;
        for (int i = 0; i < puffs.Length; i++)
        {
            distances[i] = Vector3.Distance(p, puffs[i].Centre) - puffs[i].Radius;
            nearest = MathF.Min(nearest, distances[i]);
        }

        // Terms further than FarTerms blends from the nearest add less than a float can hold; they are left out.
        float sum = Term(nearest, bodyDistance);
        foreach (float distance in distances)
        {
            sum += Term(nearest, distance);
        }

        float union = nearest - blend * MathF.Log(sum);

        // The smooth maximum with the half-space above the floor (away from the floor's edge, just the larger).
        float below = floor - p.Y;
        float top = MathF.Max(union, below), gap = MathF.Abs(union - below) / floorRounding;
        return gap < FarTerms ? top + floorRounding * MathF.Log(1 + MathF.Exp(-gap)) : top;
    }

    private float Term(float nearest, float distance)
    {
        float e = (nearest - distance) / blend;
        return e > -FarTerms ? MathF.Exp(e) : 0;
    }

    // Roughly the distance to the body: its implicit function scaled by its upper half's mean radius. The scale is
    // the same above and below the middle, so the field has no step there for the blend to show.
    private float BodyDistance(Vector3 p)
    {
        Vector3 v = p - body.Centre;
        float x = MathF.Abs(v.X) / body.HalfWidth;
        float y = MathF.Abs(v.Y) / (v.Y >= 0 ? body.Up : body.Down);
        float z = v.Z / body.HalfDepth;
        float across = MathF.Cbrt(x * x * x + y * y * y);
        return (MathF.Sqrt(across * across + z * z) - 1) * (body.HalfWidth + body.Up + body.HalfDepth) / 3;
    }
}
