using Squishbox.Platform;

namespace Squishbox.Desktop.UI;

/// <summary>One confetti flake at a moment: position in canvas units from the burst's origin (y up), turn, flip and fade.</summary>
public readonly record struct Flake(Vec2 Offset, float AngleDegrees, float Flip, int ColorIndex, float Alpha);

/// <summary>
/// Confetti as a pure function of the burst's seed and age, so every frame (and every backend) agrees: flakes are
/// thrown up and out, air drag brings them to a slow fall (a terminal speed far below free fall), they sway side
/// to side, spin and flip over, and fade out at the end of the burst. Units are canvas units and seconds.
/// </summary>
public static class Confetti
{
    public static readonly Color[] Palette =
    [
        Color.FromHex("#FF6F9E"), Color.FromHex("#FFB38A"), Color.FromHex("#FFE38A"), Color.FromHex("#9FE3C8"),
        Color.FromHex("#8FD3FF"), Color.FromHex("#C9B6FF"), Color.FromHex("#FF6F8E"),
    ];

    /// <summary>Falling speed once drag has taken over, in canvas units per second.</summary>
    public const float TerminalSpeed = 260f;

    /// <summary>Drag rate: how fast the throw's speed gives way to the slow fall (per second).</summary>
    public const float Drag = 2.4f;

    public const float Width = 16f;
    public const float Height = 26f;

    /// <summary>Flake <paramref name="index"/> of a burst <paramref name="age"/> seconds old, lasting <paramref name="duration"/> s.</summary>
    public static Flake At(int seed, int index, float age, float duration, int colorCount)
    {
        uint h = Hash((uint)seed, (uint)index);
        float r0 = Unit(ref h), r1 = Unit(ref h), r2 = Unit(ref h), r3 = Unit(ref h), r4 = Unit(ref h), r5 = Unit(ref h), r6 = Unit(ref h);
        float t = MathF.Max(0f, age);

        // Throw: up to 65 degrees either side of straight up, 600..1500 units per second.
        float dir = (r0 - 0.5f) * 2f * 65f * Quat.Deg2Rad;
        float speed = 600f + 900f * r1;
        float vx0 = MathF.Sin(dir) * speed;
        float vy0 = MathF.Cos(dir) * speed;

        // Velocity relaxes exponentially towards (0, −terminal): integrate that exactly.
        float e = (1f - MathF.Exp(-Drag * t)) / Drag;
        float x = vx0 * e;
        float y = -TerminalSpeed * t + (vy0 + TerminalSpeed) * e;

        // Sway grows as the fall settles, like paper catching the air.
        float sway = 40f + 50f * r2;
        x += sway * MathF.Sin(2.5f * t + r3 * MathF.Tau) * (1f - MathF.Exp(-1.5f * t));

        float spin = (r4 - 0.5f) * 2f * 400f;
        float angle = r5 * 360f + spin * t;
        float flip = MathF.Cos((3f + 5f * r6) * t + r3 * MathF.Tau);

        float fadeStart = duration * 0.75f;
        float alpha = age < 0 || age > duration ? 0f : age < fadeStart ? 1f : 1f - (age - fadeStart) / MathF.Max(1e-3f, duration - fadeStart);
        int color = colorCount <= 0 ? 0 : (int)(Hash(h, 7u) % (uint)colorCount);
        return new Flake(new Vec2(x, y), angle, flip, color, Math.Clamp(alpha, 0f, 1f));
    }

    private static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    private static float Unit(ref uint h)
    {
        h = Hash(h, 0x68E31DA4u);
        return (h >> 8) / 16777216f;
    }
}
