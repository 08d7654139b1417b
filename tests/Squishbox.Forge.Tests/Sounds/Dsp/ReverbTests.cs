/*
 * Feeds the reverb a single impulse and checks how fast the tail decays and that left and right
 * differ.
 */
using Squishbox.Forge.Sounds.Dsp;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class ReverbTests
{
    [Theory]
    [InlineData(0.8)]
    [InlineData(1.6)]
    public void TheTailFallsSixtyDecibelsInTheDecayTime(double decay)
    {
        double[] impulse = new double[Signal.Frames(2 * decay + 0.5)];
        impulse[0] = 1;
        double[] wet = new Reverb(decay, 0).WetMono(impulse);

        double Level(double at) => TestSignals.SettledDb(wet[Signal.Frames(at)..Signal.Frames(at + 0.1)]);
        // Half the decay time should lose half of 60 dB, so the limits are 30 dB give or take 20
        // percent.
        double fall = Level(0.2) - Level(0.2 + decay / 2);
        Assert.InRange(fall, 24, 36);
    }

    [Fact]
    public void TheTwoSidesDiffer()
    {
        var room = new Reverb(1.2, 0.3);
        double difference = 0;
        for (int i = 0; i < Signal.Rate; i++)
        {
            (double l, double r) = room.Process(i == 0 ? 1 : 0, i == 0 ? 1 : 0);
            // Both inputs get the same impulse, so any difference arises inside the reverb.
            difference += Math.Abs(l - r);
        }

        Assert.True(difference > 0.1);
    }
}
