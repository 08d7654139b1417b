/*
 * Runs Mastering.Finish on synthetic signals and checks the clip it returns: loudness brought to
 * the family target, peaks held under the ceiling, effects ending at zero and loops kept seamless.
 * The effect cases are mono; the loop is interleaved stereo.
 */
using Squishbox.Forge.Sounds;
using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class MasteringTests
{
    [Fact]
    public void ASoftSoundIsBroughtToItsFamilyLoudness()
    {
        double[] x = TestSignals.Sine(500, 0.5, 0.01);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= Envelope.Swell((double)i / Signal.Rate, 0.5, 0.5);
        }

        SoundClip clip = Mastering.Finish("swell", SoundFamily.Squeeze, 1, x);
        Assert.Equal(SoundFamily.Squeeze.TargetLufs(), clip.LoudnessLufs, 1);
        // The loudness stored in the clip must equal a fresh measurement of its finished samples,
        // so it cannot be a value taken before the last change to them.
        Assert.Equal(clip.LoudnessLufs, LoudnessMeter.Loudest(clip.Samples, 1), 6);
    }

    [Fact]
    public void ASpikySoundIsCappedBelowTheCeilingInsteadOfReachingItsTarget()
    {
        double[] x = new double[Signal.Rate / 2];
        // One full-scale sample in half a second of silence has a high peak but little energy, so
        // the ceiling stops the gain before the target is reached.
        x[1000] = 1;
        SoundClip clip = Mastering.Finish("tick", SoundFamily.Pop, 1, x);
        Assert.True(clip.PeakDbfs <= Mastering.PeakCeilingDbfs + 1e-9);
        Assert.True(clip.LoudnessLufs < SoundFamily.Pop.TargetLufs());
    }

    [Fact]
    public void AnEffectStartsAndEndsAtZero()
    {
        SoundClip clip = Mastering.Finish("tone", SoundFamily.Coin, 1, TestSignals.Sine(2200, 0.5, 0.3));
        Assert.Equal(0, clip.Samples[0]);
        // The input itself does not end at zero: its last sample is about -0.09, so the finishing
        // has to bring it down.
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void ALoopIsFilteredAsACircleSoItsSeamStaysSmooth()
    {
        // 55 Hz for exactly 110 cycles, plus DC for the high-pass to remove: a perfect loop going in.
        double[] x = TestSignals.Sine(55, 2.0, 0.5).Select(s => s + 0.2).ToArray();
        double[] stereo = x.SelectMany(s => new[] { s, s }).ToArray();
        SoundClip clip = Mastering.Finish("loop", SoundFamily.Music, 2, stereo);

        // Samples alternate left and right, so ^2 is the left sample of the last frame, 0 that of
        // the first and 2 that of the second.
        double step = Math.Abs(clip.Samples[0] - clip.Samples[^2]);
        double ordinaryStep = Math.Abs(clip.Samples[2] - clip.Samples[0]);
        Assert.True(step < 2 * ordinaryStep, $"seam step {step:0.00000}, ordinary {ordinaryStep:0.00000}");
        Assert.InRange(clip.Samples.Average(), -0.01, 0.01);
    }
}
