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

    /// <summary>Shows the stored state: each switch is written back as exactly 0 or 1, and the music follows its switch.</summary>
    protected override void OnStart()
    {
        SetMusic(IsOn("Music"));
        Set("Audio", soundButton, IsOn("Audio"));
        Set("Vibration", vibrationButton, IsOn("Vibration"));
    }

    public void OnMusicClicked() => SetMusic(!IsOn("Music"));

    public void OnSoundClicked() => Set("Audio", soundButton, !IsOn("Audio"));

    public void OnVibrationClicked() => Set("Vibration", vibrationButton, !IsOn("Vibration"));

    /// <summary>Only a stored 1 is on; anything else (absent, 0, 2) is off.</summary>
    private static bool IsOn(string key) => PreferenceStore.GetInt(key) == 1;

    /// <summary>Stores and shows the music switch, then starts or stops the music as the home and next buttons do.</summary>
    private void SetMusic(bool on)
    {
        Set("Music", musicButton, on);
        MusicSwitch.Apply();
    }

    /// <summary>Stores the switch as 1 or 0 and puts the matching picture on its button.</summary>
    private void Set(string key, Button? button, bool on)
    {
        PreferenceStore.SetInt(key, on ? 1 : 0);
        Show(button, on ? onSprite : offSprite);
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
