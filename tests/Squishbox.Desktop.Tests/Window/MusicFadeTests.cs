/*
 * Follows one MusicFade through losing and regaining focus; each step starts from the volume the
 * previous one left.
 */
using Squishbox.Desktop.Window;

namespace Squishbox.Desktop.Tests.Window;

public sealed class MusicFadeTests
{
    [Fact]
    public void The_music_fades_down_in_the_background_and_back_up_in_front_over_the_fade_time()
    {
        var fade = new MusicFade();
        Assert.Equal(1f, fade.Advance(focused: true, 1f));
        Assert.Equal(1f - 0.25f / MusicFade.Seconds, fade.Advance(focused: false, 0.25f), 4);
        Assert.Equal(MusicFade.Background, fade.Advance(focused: false, MusicFade.Seconds));
        Assert.Equal(MusicFade.Background, fade.Advance(focused: false, 10f));
        // Half a second back in front gives 0.5 / Seconds, so the rise is linear and starts from
        // silence.
        Assert.Equal(0.5f / MusicFade.Seconds, fade.Advance(focused: true, 0.5f), 4);
        Assert.Equal(1f, fade.Advance(focused: true, 5f));
    }
}
