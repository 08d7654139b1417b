using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// A pop-it board's own pop sounds, on the board's root object. A board without one pops with the sound manager's
/// shared <c>popit</c> clips.
/// </summary>
public sealed class PopSounds : Component
{
    public AudioClip[] popit = [];
}
