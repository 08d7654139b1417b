using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Sounds;

/// <summary>Interface sounds: very short wood-block clicks; opening steps up a fifth, closing steps down.</summary>
public static class UiSounds
{
    private const double Low = 860;
    private const double High = Low * 1.5;
    private const double Step = 0.055;

    /// <summary>A button press: one dry wood-block click.</summary>
    public static double[] Click()
    {
        double[] buffer = Signal.Silence(0.06);
        WoodBlock(buffer, new Rng(0x0C11), 0.001, 1150, 1.0);
        return buffer;
    }

    /// <summary>A panel opens: two clicks rising a fifth.</summary>
    public static double[] Open()
    {
        double[] buffer = Signal.Silence(0.14);
        var rng = new Rng(0x09E7);
        WoodBlock(buffer, rng, 0.001, Low, 0.8);
        WoodBlock(buffer, rng, 0.001 + Step, High, 1.0);
        return buffer;
    }

    /// <summary>A panel closes: two clicks falling a fifth.</summary>
    public static double[] Close()
    {
        double[] buffer = Signal.Silence(0.14);
        var rng = new Rng(0x0C10);
        WoodBlock(buffer, rng, 0.001, High, 1.0);
        WoodBlock(buffer, rng, 0.001 + Step, Low, 0.8);
        return buffer;
    }

    // A hollow wooden block: a short fundamental, a faster upper mode, and a tiny bright tap of the stick.
    private static void WoodBlock(double[] buffer, Rng rng, double at, double hz, double amp)
    {
        Strikes.Mode(buffer, at, hz, amp, 0.011, 0.0004);
        Strikes.Mode(buffer, at, hz * 2.32, amp * 0.35, 0.005, 0.0004);
        Strikes.NoiseBurst(buffer, at, rng, Biquad.BandPass(3200, 1.5), amp * 0.35, 0.0001, 0.0004);
    }
}
