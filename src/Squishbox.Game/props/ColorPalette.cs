using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>A list of colours as data, shared between objects by reference; nothing in the game reads it.</summary>
public sealed class ColorPalette : Component
{
    /// <summary>The palette's colours (red, green, blue, alpha as floats 0–1).</summary>
    public List<Color> colors = [];
}
