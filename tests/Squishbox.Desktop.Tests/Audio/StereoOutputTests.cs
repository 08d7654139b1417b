/*
 * Measures how a sound's pan splits its energy between the two channels. For each pan the test
 * builds a throwaway asset folder, scene and ALSA configuration, runs the game on them as a
 * separate process, and sums the squared samples of the WAV that sox leaves behind. The tone is
 * generated as mono, so a difference between the recorded channels comes from playback and not
 * from the source. The attribute at the end decides whether the test runs at all.
 */
using System.Buffers.Binary;
using System.Globalization;
using Squishbox.Desktop.Tests.Pictures;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Tests.Audio;

/// <summary>
/// Stereo pan measured on the real output: ALSA's default device is pointed (by a test-only configuration) at a
/// file — through sox, which drops the leading silence and keeps 0.3 s of sound — and the channels' energy is read
/// back. Skipped where there is no window, no ALSA or no sox.
/// </summary>
public class StereoOutputTests
{
    [AudioFact]
    public void Pan_left_and_right_put_the_sound_in_that_channel_and_centre_in_both()
    {
        // Each row is a pan with the lowest and highest left share accepted; full left may still
        // leak 5% to the right, and centre may be off by 0.1 either way.
        foreach ((float pan, float lowLeftShare, float highLeftShare) in new[] { (-1f, 0.95f, 1f), (1f, 0f, 0.05f), (0f, 0.4f, 0.6f) })
        {
            float share = LeftShare(pan);
            Assert.True(share >= lowLeftShare && share <= highLeftShare, $"pan {pan}: left channel has {share:P1} of the energy");
        }
    }

    private static float LeftShare(float pan)
    {
        string dir = Directory.CreateTempSubdirectory("squishbox-pan-").FullName;
        try
        {
            string assets = Path.Combine(dir, "assets");
            // Creates the assets folder as well, which must exist before the links below can be
            // placed in it.
            Directory.CreateDirectory(Path.Combine(assets, "sounds"));
            Directory.CreateSymbolicLink(Path.Combine(assets, "shaders"), Path.Combine(AssetLocator.RepoAssets(), "shaders"));
            Directory.CreateSymbolicLink(Path.Combine(assets, "fonts"), Path.Combine(AssetLocator.RepoAssets(), "fonts"));
            File.WriteAllBytes(Path.Combine(assets, "sounds", "tone.wav"), MonoTone(440, 0.5f, 44100));
            // Invariant, because a culture's own decimal or minus sign would make the scene's JSON
            // invalid.
            string p = pan.ToString(CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(dir, "scene.json"), $$"""
                { "buildIndex": 0, "name": "pan", "objects": [
                  { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -3], "components": [ { "type": "Camera" } ] },
                  { "name": "Tone", "components": [ { "type": "AudioSource", "clip": { "asset": "sounds/tone.wav" }, "panStereo": {{p}}, "playOnAwake": true } ] } ] }
                """);
            string output = Path.Combine(dir, "out.wav");
            // The plug layer converts whatever the game plays to 16-bit stereo at 48000 Hz, the
            // layout the sox command is told to expect of its raw input; change both together. The
            // trailing cat keeps draining the pipe once sox has its 0.3 s, so the game does not
            // write to a closed pipe.
            File.WriteAllText(Path.Combine(dir, "asound.conf"), $$"""
                pcm.!default {
                    type plug
                    slave { pcm "capture" format S16_LE rate 48000 channels 2 }
                }
                pcm.capture {
                    type file
                    slave.pcm { type null }
                    file "|sox -q -t raw -r 48000 -e signed -b 16 -c 2 - {{output}} silence 1 1 0.1% trim 0 0.3; cat > /dev/null"
                    format "raw"
                }
                """);
            (int code, string errors) = DesktopProcess.Run(dir, ["--scene-file", Path.Combine(dir, "scene.json"), "--frames", "30", "--screen", "270x480"], new Dictionary<string, string>
            {
                ["ALSA_CONFIG_PATH"] = Path.Combine(dir, "asound.conf"),
                ["SQUISHBOX_ASSETS"] = assets,
            });
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.DoesNotContain("no audio device", errors, StringComparison.Ordinal);
            WavFile wav = WavFile.Read(output);
            Assert.Equal(2, wav.Channels);
            // 4800 frames are 0.1 s at 48000 Hz, a third of what sox keeps.
            Assert.True(wav.FrameCount > 4800, $"only {wav.FrameCount} frames of sound were recorded");
            double left = 0, right = 0;
            for (int i = 0; i < wav.FrameCount; i++)
            {
                // Samples are interleaved, so frame 3 is samples 6 (left) and 7 (right); the cast
                // has the square computed in double.
                left += wav.Samples[i * 2] * (double)wav.Samples[i * 2];
                right += wav.Samples[i * 2 + 1] * (double)wav.Samples[i * 2 + 1];
            }

            // Also keeps the division below from being 0 / 0, whose NaN would fail the range check
            // with a misleading message.
            Assert.True(left + right > 1, "the recording is silent");
            return (float)(left / (left + right));
        }
        finally
        {
            // Runs after a failed assertion too; the recursive delete removes the links to shaders
            // and fonts, not the folders they point to.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A 16-bit mono WAV of a sine tone at half of full scale.</summary>
    private static byte[] MonoTone(float hz, float seconds, int rate)
    {
        // 0.5 s at 44100 Hz gives 22050 samples, so 44100 data bytes after the 44-byte header.
        int n = (int)(seconds * rate);
        var b = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 + n * 2 - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), n * 2);
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(16000 * MathF.Sin(MathF.Tau * hz * i / rate)));
        }

        return b;
    }
}

/// <summary>A fact that needs a window, ALSA and sox: skipped (never passed) without them.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        // The first unmet need gives the reason; if none is unmet, Skip stays null and the test
        // runs.
        if (DesktopProcess.Unavailable is string why)
        {
            Skip = why;
        }
        else if (!File.Exists("/usr/share/alsa/alsa.conf") || !OperatingSystem.IsLinux())
        {
            Skip = "no ALSA";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "sox"))))
        {
            Skip = "no sox";
        }
    }
}
