namespace Squishbox.Forge.Sounds.Dsp;

/// <summary>
/// A value that moves through breakpoints (time in seconds, positive value) with eased (raised-cosine) segments,
/// holding the end values outside. It interpolates in the logarithm, which is how pitch and cutoff sweeps sound even.
/// </summary>
public sealed class Curve
{
    private readonly (double Time, double Value)[] points;

    private Curve((double Time, double Value)[] points) => this.points = points;

    /// <summary>A curve through <paramref name="points"/>, in time order.</summary>
    public static Curve Geometric(params (double Time, double Value)[] points) => new(points);

    /// <summary>The value at time <paramref name="t"/>.</summary>
    public double At(double t)
    {
        if (t <= points[0].Time)
        {
            return points[0].Value;
        }

        for (int i = 1; i < points.Length; i++)
        {
            if (t < points[i].Time)
            {
                (double t0, double v0) = points[i - 1];
                (double t1, double v1) = points[i];
                double u = Envelope.Rise((t - t0) / (t1 - t0));
                return v0 * Math.Pow(v1 / v0, u);
            }
        }

        return points[^1].Value;
    }
}
