/*
 * Gives PopItToy a heart outline and bubble measurements, from which Build makes the board.
 */
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>Toy 1: a heart-shaped pop-it.</summary>
public sealed class HeartPopIt : PopItToy
{
    public override int Index => 1;

    public override string Name => "heart_popit";

    protected override float BubbleRadius => 0.09f;

    /// <summary>
    /// Less the 0.18 bubble diameter, this leaves 0.05 of frame between neighbouring holes.
    /// </summary>
    protected override float BubbleSpacing => 0.23f;

    protected override float Margin => 0.02f;

    protected override Outline Shape() => Outline.Heart(0.97f, 240, tipRound: 0.3);
}
