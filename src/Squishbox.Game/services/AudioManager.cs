using Squishbox.Platform;

namespace Squishbox.Game.Services;

/// <summary>A first-wins registry: a later copy removes itself (the component only) while the first still exists.</summary>
public sealed class AudioManager : Component
{
    /// <summary>The registered instance; a destroyed one counts as none, so the next scene's copy takes over.</summary>
    public static AudioManager? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Destroy(this);
            return;
        }

        Instance = this;
    }
}
