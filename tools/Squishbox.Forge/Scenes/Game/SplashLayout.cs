namespace Squishbox.Forge.Scenes.Game;

/// <summary>
/// The one layout of the splash: the soft glow, the mascot (squishing), the name and the tagline, on the splash's
/// gradient. The splash scene shows it alone; the loading panel that follows in the main scene shows it again,
/// unchanged, with its bar below, so the hand-over from one scene to the next cannot be seen.
/// </summary>
public static class SplashLayout
{
    /// <summary>The splash's gradient, top and bottom (the renderer draws the same behind scene 0).</summary>
    public const string Top = "#FFD6E8", Bottom = "#D9E8FF";

    /// <summary>Adds the layout's pieces to <paramref name="panel"/> (a full-frame rectangle), named with <paramref name="prefix"/>.</summary>
    public static void Add(ObjectSpec panel, string prefix)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Child(prefix + "Glow").Rect(0.5f, 0.5f, 0, 240, 820, 820).Tint("#FFFFFF66", 410);
        panel.Child(prefix + "Mascot").Rect(0.5f, 0.5f, 0, 220, 640, 640).Sprite("mascot", takesPresses: false)
            .With("SquishLoop", ("amount", 0.09f), ("seconds", 1.3f));
        panel.Child(prefix + "Title").Rect(0.5f, 0.5f, 0, -260, 1000, 200).Label("Squishbox", 170, Ui.Accent);
        panel.Child(prefix + "Tagline").Rect(0.5f, 0.5f, 0, -390, 1000, 90).Label("squeeze, pop and relax", 56);
    }
}
