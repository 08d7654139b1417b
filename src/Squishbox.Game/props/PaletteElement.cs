using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>Assigns a <see cref="ColorPalette"/> to its object, as data only.</summary>
public sealed class PaletteElement : Component
{
    /// <summary>The palette of this object (scene data).</summary>
    public ColorPalette? colorPalette;
}
