using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// Keeps the machine's accent parts (the knob's grip, the tray's flap, the hint hands' cuffs) in the colour that goes
/// with the body's skin: whenever the skin on <see cref="body"/> changes (the loading panel dresses the machine
/// anew at every visit), each part in <see cref="tinted"/> takes the accent at the skin's index, keeping its own
/// opacity. A skin that is not in <see cref="skins"/> leaves the parts as they are. Main thread.
/// </summary>
public sealed class SkinAccents : Component
{
    /// <summary>The object whose renderer wears the skin.</summary>
    public SceneObject? body;

    /// <summary>The skins, in the order of <see cref="accents"/>.</summary>
    public Texture[] skins = [];

    /// <summary>The accent colour for each skin.</summary>
    public Color[] accents = [];

    /// <summary>Objects whose renderers take the accent.</summary>
    public SceneObject[] tinted = [];

    private Texture? applied;

    /// <summary>Index of the skin whose accent is on the parts now, or −1.</summary>
    public int AppliedSkin { get; private set; } = -1;

    protected override void OnUpdate()
    {
        Texture? skin = body?.GetComponent<Renderer>()?.DrawnMaterial?.mainTexture;
        if (skin == null || ReferenceEquals(skin, applied))
        {
            return;
        }

        applied = skin;
        int index = Array.IndexOf(skins, skin);
        if (index < 0 || index >= accents.Length)
        {
            return;
        }

        AppliedSkin = index;
        foreach (SceneObject part in tinted)
        {
            if (part != null && part.GetComponent<Renderer>()?.material is { } m)
            {
                Color accent = accents[index];
                m.color = new Color(accent.r, accent.g, accent.b, m.color.a);
            }
        }
    }
}
