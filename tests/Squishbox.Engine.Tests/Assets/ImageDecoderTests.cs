/*
 * Checks that ImageDecoder turns PNG and JPEG bytes into RGBA pixels and refuses oversized, broken
 * or foreign input with a one-line reason. Good images come from fixture files and a generated
 * solid PNG, bad ones are put together chunk by chunk with CraftedFiles. Decode gives rows from
 * the top while DecodeTexture gives them from the bottom, so the first test reads the same bytes
 * through both.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Assets;

public sealed class ImageDecoderTests
{
    [Theory]
    [InlineData("gradient.jpg")]
    [InlineData("gradient-progressive.jpg")]
    [InlineData("gradient-interlaced.png")] // 16 bits a channel, interlaced
    public void PngAndJpegOfEveryKindDecodeTopRowFirstAndTexturesBottomRowFirst(string file)
    {
        byte[] bytes = File.ReadAllBytes(Fixtures.File("textures/" + file));

        DecodedImage image = ImageDecoder.Decode(bytes, file);
        Texture texture = ImageDecoder.DecodeTexture(bytes, file);

        Assert.Equal((16, 8), (image.Width, image.Height));
        // Four bytes a pixel whatever the source had: 16 × 8 × 4 = 512, also for the 16-bit PNG.
        Assert.Equal(16 * 8 * 4, image.Rgba.Length);
        Assert.True(image.Rgba[0] > 200 && image.Rgba[2] < 60, "the top row is red"); // the gradient runs from red at the top to blue
        // Seven full rows of 16 pixels come before the bottom one, so it starts at byte 448; red
        // is at that offset and blue two bytes on.
        int bottom = 7 * 16 * 4;
        Assert.True(image.Rgba[bottom] < 60 && image.Rgba[bottom + 2] > 200, "the bottom row is blue");
        // In the texture y = 0 is the bottom row and so blue, and y = 7 the top row and so red,
        // the reverse of the byte order above. Limits are used instead of exact values because
        // JPEG loses some precision.
        Assert.True(texture.GetPixel(0, 0).b > 0.8f && texture.GetPixel(0, 7).r > 0.8f);
    }

    [Fact]
    public void ALosslessImageDecodesToExactlyItsPixels()
    {
        DecodedImage image = ImageDecoder.Decode(CraftedFiles.SolidPng(5, 3), "solid");
        Assert.Equal((5, 3), (image.Width, image.Height));
        // All four channels hold 200, alpha too, so a decoder that forced alpha to 255 or
        // multiplied colour by it would fail.
        Assert.All(image.Rgba, b => Assert.Equal(200, b));
    }

    /// <summary>
    /// Each row gives a name, the file's bytes and a phrase the refusal must contain. At 16 bits a
    /// channel, 4096 × 4096 needs 134217728 bytes, twice the limit, though each side is allowed. A
    /// 2 × 2 RGBA image unpacks to 2 rows of 1 filter byte and 8 pixel bytes, the 18 in the
    /// message, so 1000 zeros are too many; the 8 × 8 one needs 264 and gets 10.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "side over the limit", CraftedFiles.Png(("IHDR", CraftedFiles.Header(4097, 1)), ("IEND", [])), "larger than the 4096×4096" },
        { "65535 a side", CraftedFiles.Png(("IHDR", CraftedFiles.Header(65535, 65535)), ("IEND", [])), "larger than" },
        { "zero wide", CraftedFiles.Png(("IHDR", CraftedFiles.Header(0, 4)), ("IEND", [])), "0×4" },
        { "16 bits over 64 MB", CraftedFiles.Png(("IHDR", CraftedFiles.Header(4096, 4096, depth: 16)), ("IEND", [])), "more than the 67108864" },
        { "short header", CraftedFiles.Png(("IHDR", new byte[8]), ("IEND", [])), "13-byte header" },
        { "no header first", CraftedFiles.Png(("IDAT", new byte[4]), ("IHDR", CraftedFiles.Header(1, 1))), "header chunk" },
        { "bad colour type", CraftedFiles.Png(("IHDR", CraftedFiles.Header(1, 1, colourType: 5)), ("IEND", [])), "colour type 5" },
        { "no end", CraftedFiles.Png(("IHDR", CraftedFiles.Header(1, 1))), "cut short" },
        { "unpacks to more than its size", CraftedFiles.Png(("IHDR", CraftedFiles.Header(2, 2)), ("IDAT", CraftedFiles.Zeros(1000)), ("IEND", [])), "inflates to more than the 18 bytes" },
        { "pixel data short", CraftedFiles.Png(("IHDR", CraftedFiles.Header(8, 8)), ("IDAT", CraftedFiles.Zeros(10)), ("IEND", [])), "cannot decode" },
        { "JPEG over the limit", CraftedFiles.JpegHeader(5000, 10), "larger than" },
        { "neither", "GIF89a"u8.ToArray(), "not a PNG or JPEG" },
        { "empty", [], "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnImageOverTheLimitsOrBrokenIsRefusedNamingItsSource(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(file, "crafted/" + what));
        // The caller's source name leads the message, which is how a user learns which image is at
        // fault.
        Assert.StartsWith("crafted/" + what + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // Decoder errors can run over several lines; the message must stay on one so that it can
        // be logged or printed as such.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheLargestImageAllowedIsNotRefusedForItsSize()
    {
        // 4096×4096 RGBA is exactly the limit: what fails here is the missing pixel data, not the size.
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(CraftedFiles.Png(("IHDR", CraftedFiles.Header(4096, 4096)), ("IEND", [])), "max"));
        // These two phrases are the size refusals from the table above. If their wording changes
        // there, change it here too, or this test passes without checking anything.
        Assert.DoesNotContain("larger than", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("more than the", e.Message, StringComparison.Ordinal);
    }
}
