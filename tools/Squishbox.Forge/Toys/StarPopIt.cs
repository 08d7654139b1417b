using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 3: a five-pointed star pop-it, one tip up, tips and notches rounded.</summary>
public sealed class StarPopIt : PopItToy
{
    public override int Index => 3;

    public override string Name => "star_popit";

    protected override float BubbleRadius => 0.085f;

    protected override float BubbleSpacing => 0.22f;

    protected override Outline Shape() => Outline.Star(5, 1.0f, 0.44f, 0.17f, 0.1f, 16).Resampled(260).Centred().FittedTo(0.96f).Resampled(260);
}
