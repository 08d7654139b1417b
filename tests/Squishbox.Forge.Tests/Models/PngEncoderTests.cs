/*
 * Encodes generated pixels with PngEncoder and checks the result in two ways. One test decodes it
 * with the game's ImageDecoder and compares pixels; the other walks the chunks, recomputes their
 * checksums and encodes a second time to compare bytes.
 */
using System.Buffers.Binary;
using Squishbox.Engine.Assets;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Tests.Models;

/// <summary>The PNG writer: readable images with valid chunk checksums, the same bytes every time.</summary>
public class PngEncoderTests
{
    private static byte[] Pixels(int w, int h, int channels)
    {
        // The fixed seed makes equal arguments give equal pixels, which the repeatability check
        // depends on.
        var rng = new Random(7);
        var p = new byte[w * h * channels];
        // With w = 37 and 3 channels, byte 115 is in column 115 / 3 % 37 = 1 of row 115 / 111 = 1,
        // so it gets 3 + 5 = 8.
        for (int i = 0; i < p.Length; i++)
        {
            // Gradients and noise, so every row filter gets used.
            p[i] = (byte)(i % 7 == 0 ? rng.Next(256) : (i / channels % w) * 3 + (i / (w * channels)) * 5);
        }

        return p;
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(37, 19, 3)]
    [InlineData(64, 33, 4)]
    public void Decodes_back_to_the_same_pixels(int w, int h, int channels)
    {
        byte[] pixels = Pixels(w, h, channels);
        (int dw, int dh, byte[] rgba) = ImageDecoder.Decode(PngEncoder.Encode(w, h, channels, pixels), "encoded");
        Assert.Equal((w, h), (dw, dh));
        for (int i = 0; i < w * h; i++)
        {
            for (int c = 0; c < 4; c++)
            {
                // The decoder returns four channels, so three-channel input must come back with
                // alpha 255.
                byte expected = c < channels ? pixels[i * channels + c] : (byte)255;
                Assert.Equal(expected, rgba[i * 4 + c]);
            }
        }
    }

    [Fact]
    public void Every_chunk_carries_its_crc_and_the_output_is_repeatable()
    {
        byte[] png = PngEncoder.Encode(40, 30, 4, Pixels(40, 30, 4));
        Assert.Equal(png, PngEncoder.Encode(40, 30, 4, Pixels(40, 30, 4)));
        var types = new List<string>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the 4 type bytes and the data, not the length. Crc works on the
            // running value, so the caller supplies the all-ones start and the final inversion.
            uint crc = PngEncoder.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + length)) ^ 0xFFFFFFFFu;
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), crc);
            types.Add(System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
            // Length, type and checksum take 4 bytes each, which makes 12 besides the data.
            at += 12 + length;
        }

        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
    }
}
