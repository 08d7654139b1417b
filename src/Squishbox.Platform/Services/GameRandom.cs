namespace Squishbox.Platform;

/// <summary>Seedable uniform random numbers (the same seed gives the same game).</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>An integer in [0, n); 0 when n ≤ 0.</summary>
    public int Next(int n) => n <= 0 ? 0 : rng.Next(n);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        // 2^24 + 1 evenly spaced steps so that both ends can come out.
        int k = rng.Next(16777217);
        return a + (b - a) * (k / 16777216f);
    }

    /// <summary>The game's random numbers (of the running world).</summary>
    public static GameRandom Shared => World.Current.Services.Random;
}
