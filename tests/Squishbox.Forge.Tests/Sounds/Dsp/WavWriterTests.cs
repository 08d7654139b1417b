/*
 * Encodes samples with WavWriter and reads them back with the engine's WavFile, so writer and
 * reader are checked against each other.
 */
using Squishbox.Engine.Assets;
using Squishbox.Forge.Sounds;

namespace Squishbox.Forge.Tests.Sounds.Dsp;

public class WavWriterTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheEngineReadsBackWhatWasWritten(int channels)
    {
        double[] samples = Enumerable.Range(0, 300 * channels).Select(i => Math.Sin(i * 0.37) * 0.9).ToArray();
        WavFile wav = WavFile.Parse(WavWriter.Encode(samples, channels, 44100));

        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(channels, wav.Channels);
        Assert.Equal(300, wav.FrameCount);
        for (int i = 0; i < samples.Length; i++)
        {
            // The tolerance is about two 16-bit steps, since a step is 1/32768.
            Assert.Equal(samples[i], wav.Samples[i], 1.0 / 16000);
        }
    }

    [Fact]
    public void OutOfRangeSamplesAreClampedNotWrapped()
    {
        WavFile wav = WavFile.Parse(WavWriter.Encode([1.7, -3.0, 0], 1, 44100));
        // Clamping is symmetric: too large a value lands on 32767 or -32767, and the reader
        // divides by 32768.
        Assert.Equal(32767 / 32768f, wav.Samples[0]);
        Assert.Equal(-32767 / 32768f, wav.Samples[1]);
    }

    [Fact]
    public void TheFileIsAPlain44ByteHeaderAndTheData()
    {
        // Ten mono samples of two bytes each give 64 bytes in all.
        Assert.Equal(44 + 2 * 10, WavWriter.Encode(new double[10], 1, 44100).Length);
    }
}
