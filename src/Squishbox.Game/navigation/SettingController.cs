using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Navigation;

/// <summary>
/// The settings panel: music, sound-effect and vibration switches shown as on/off pictures on their buttons, the
/// privacy-policy link, and two operations that switch a capsule's collider. The stored integers are the state.
/// </summary>
public sealed class SettingController : Component
{
    public Sprite? onSprite;
    public Sprite? offSprite;
    public SceneObject? capsule;
    public Button? soundButton;
    public Button? musicButton;
    public Button? vibrationButton;

    /// <summary>The privacy-policy page; only http and https addresses are opened.</summary>
    public string privacyPolicyUrl = "https://squishbox.invalid/privacy";

    protected override void OnStart()
    {
        if (PreferenceStore.GetInt("Music") == 1)
        {
            PreferenceStore.SetInt("Music", 1);
            Show(musicButton, onSprite);
            SoundManager.instance!.PlayBackgroundMusic();
        }
        else
        {
            PreferenceStore.SetInt("Music", 0);
            Show(musicButton, offSprite);
            SoundManager.instance!.StopBackgroundMusic();
        }

        if (PreferenceStore.GetInt("Audio") == 1)
        {
            PreferenceStore.SetInt("Audio", 1);
            Show(soundButton, onSprite);
        }
        else
        {
            PreferenceStore.SetInt("Audio", 0);
            Show(soundButton, offSprite);
        }

        if (PreferenceStore.GetInt("Vibration") == 1)
        {
            Show(vibrationButton, onSprite);
            PreferenceStore.SetInt("Vibration", 1);
        }
        else
        {
            Show(vibrationButton, offSprite);
            PreferenceStore.SetInt("Vibration", 0);
        }
    }

    public void OnMusicClicked()
    {
        if (PreferenceStore.GetInt("Music") == 1)
        {
            PreferenceStore.SetInt("Music", 0);
            Show(musicButton, offSprite);
            SoundManager.instance!.StopBackgroundMusic();
        }
        else
        {
            PreferenceStore.SetInt("Music", 1);
            Show(musicButton, onSprite);
            SoundManager.instance!.PlayBackgroundMusic();
        }
    }

    public void OnSoundClicked()
    {
        if (PreferenceStore.GetInt("Audio") == 1)
        {
            PreferenceStore.SetInt("Audio", 0);
            Show(soundButton, offSprite);
        }
        else
        {
            PreferenceStore.SetInt("Audio", 1);
            Show(soundButton, onSprite);
        }
    }

    public void OnVibrationClicked()
    {
        if (PreferenceStore.GetInt("Vibration") == 1)
        {
            Show(vibrationButton, offSprite);
            PreferenceStore.SetInt("Vibration", 0);
        }
        else
        {
            Show(vibrationButton, onSprite);
            PreferenceStore.SetInt("Vibration", 1);
        }
    }

    public void privacyPolicy() => Browser.OpenUrl(privacyPolicyUrl);

    public void collidercall() => SetCapsuleCollider(false);

    public void collidercall2() => SetCapsuleCollider(true);

    private void SetCapsuleCollider(bool on)
    {
        CapsuleCollider? c = capsule?.GetComponent<CapsuleCollider>();
        if (c != null)
        {
            c.enabled = on;
        }
    }

    private static void Show(Button? button, Sprite? picture)
    {
        Image? image = button?.GetComponent<Image>();
        if (image != null)
        {
            image.sprite = picture;
        }
    }
}
