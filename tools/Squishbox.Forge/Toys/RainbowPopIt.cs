using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 7: a rainbow pop-it, a rounded square a little taller than wide so six rows of bubbles fit, one for every colour.</summary>
public sealed class RainbowPopIt : PopItToy
{
    public override int Index => 7;

    public override string Name => "rainbow_popit";

    protected override float BubbleRadius => 0.1f;

    protected override float BubbleSpacing => 0.26f;

    protected override Outline Shape() => Outline.RoundedRectangle(0.72f, 0.8f, 0.28f, 16).Resampled(240);
}
