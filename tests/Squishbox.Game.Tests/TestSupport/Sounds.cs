using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.TestSupport;

/// <summary>The sound fixture scene (build index 1) with clips made in code, and the switches.</summary>
internal static class Sounds
{
    /// <summary>Loads the sound scene, gives the manager its clips and sets the two switches.</summary>
    public static SoundManager Start(TestGame game, int audio = 1, int music = 1)
    {
        game.Host.LoadFirstScene(1);
        SoundManager s = SoundManager.instance ?? throw new InvalidOperationException("no sound manager");
        s.UiClick = new AudioClip("click", 0.1f);
        s.UiOpen = new AudioClip("open", 0.1f);
        s.UiClose = new AudioClip("close", 0.1f);
        s.levelComplete = new AudioClip("complete", 1.5f);
        s.popit = [new AudioClip("pop1", 0.3f), new AudioClip("pop2", 0.3f)];
        s.BackgroundmusicSource!.clip = new AudioClip("music", 30f);
        game.Prefs.SetInt("Audio", audio);
        game.Prefs.SetInt("Music", music);
        return s;
    }

    /// <summary>The temporary objects of independent sounds still in the world.</summary>
    public static List<SceneObject> Temporaries(World world) =>
        world.Objects.Where(o => !o.IsDestroyed && !o.PendingDestroy && o.transform.parent == null && o.GetComponent<AudioSource>() != null).ToList();
}
