using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>The machine's colours (sRGB): skins, foils, trims and the egg inside.</summary>
public static class MachinePalette
{
    /// <summary>Body skins in the loading panel's cycle order: cherry, ocean, lime, grape.</summary>
    public static readonly Vector4[] Skins = [Srgb.Hex("#F25C78"), Srgb.Hex("#4FA3E0"), Srgb.Hex("#8CD867"), Srgb.Hex("#9B7BE0")];

    /// <summary>Egg foils: gold, silver, rose, teal, violet, orange.</summary>
    public static readonly Vector4[] Foils =
    [
        Srgb.Hex("#F2C14E"), Srgb.Hex("#C8D0DA"), Srgb.Hex("#F28DB2"), Srgb.Hex("#4EC9C2"), Srgb.Hex("#A47BE8"), Srgb.Hex("#F59A4A"),
    ];

    public static readonly Vector4 Trim = Srgb.Hex("#FFFFFF");
    public static readonly Vector4 Plastic = Srgb.Hex("#F7F5FA");
    public static readonly Vector4 Recess = Srgb.Hex("#3A2F45");
    public static readonly Vector4 Accent = Srgb.Hex("#FF6F9E");
    public static readonly Vector4 Coin = Srgb.Hex("#F2C14E");
    public static readonly Vector4 Chocolate = Srgb.Hex("#7A4A2F");
    public static readonly Vector4 Glove = Srgb.Hex("#FFFFFF");
}
