/*
 * Gives the base class a circular outline and bubble sizes, and asks for rows that mirror top to
 * bottom.
 */
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 5: a round pop-it.</summary>
public sealed class CirclePopIt : PopItToy
{
    public override int Index => 5;

    public override string Name => "circle_popit";

    protected override float BubbleRadius => 0.11f;

    /// <summary>
    /// Leaves 0.28 − 2 × 0.11 = 0.06 between rims.
    /// </summary>
    protected override float BubbleSpacing => 0.28f;

    protected override bool MirrorRows => true;

    protected override Outline Shape() => Outline.Circle(0.93f, 200);
}
