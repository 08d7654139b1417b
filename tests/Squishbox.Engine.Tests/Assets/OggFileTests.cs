/*
 * Checks an Ogg reader against a real clip, by path and through the asset cache, and against bytes
 * it must refuse. Scene data reaches the clip by its relative path, and the clip takes its name
 * from the file without the extension.
 */
using Squishbox.Engine.Assets;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Assets;

public sealed class OggFileTests
{
    private static readonly string Fixtures = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Engine.Tests", "Fixtures");

    [Fact]
    public void An_ogg_vorbis_clip_knows_its_format_and_length_without_decoding()
    {
        OggFile ogg = OggFile.Read(Path.Combine(Fixtures, "sounds", "tone.ogg")); // 0.75 s, stereo, 22,050 Hz
        Assert.Equal(22050, ogg.SampleRate);
        Assert.Equal(2, ogg.Channels);
        Assert.Equal(0.75, ogg.LengthSeconds, 3);
    }

    [Fact]
    public void Scene_data_can_name_an_ogg_clip()
    {
        var cache = new AssetCache(Fixtures, []);
        var clip = (AudioClip)cache.Load(typeof(AudioClip), "sounds/tone.ogg");
        Assert.Equal(0.75f, clip.length, 3);
        Assert.Equal("tone", clip.name);
    }

    /// <summary>
    /// The second input starts with the OggS container mark but holds "opus", so recognising the
    /// container is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 30, 1, (byte)'o', (byte)'p', (byte)'u', (byte)'s' })]
    public void Other_files_are_refused(byte[] bytes) => Assert.Throws<InvalidDataException>(() => OggFile.Parse(bytes));
}
