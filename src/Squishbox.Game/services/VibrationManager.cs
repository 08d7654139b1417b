using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>The haptic service, kept for the whole run: one success pulse per call while "Vibration" is exactly 1. Main thread only.</summary>
public sealed class VibrationManager : Component
{
    /// <summary>The service; the first vibration manager created takes it, a destroyed one counts as none.</summary>
    public static VibrationManager? instance { get; private set; }

    protected override void OnCreate()
    {
        if (instance == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            SceneObject.Destroy(gameObject);
        }

        SceneObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>Reads the switch on every call, so a change in the settings takes effect at once.</summary>
    public void Vibrate()
    {
        if (PreferenceStore.GetInt("Vibration") == 1)
        {
            Haptics.Success();
        }
    }
}
