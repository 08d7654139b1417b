using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Machine;

/// <summary>
/// The colours (sRGB) the machine's textures are painted in: skins, foils, the white trims and the plastic. The parts'
/// own colours are in the scene's materials (the models are white).
/// </summary>
public static class MachinePalette
{
    /// <summary>Body skins in the loading panel's cycle order: cherry, ocean, lime, grape.</summary>
    public static readonly Vector4[] Skins = [Srgb.Hex("#F25C78"), Srgb.Hex("#4FA3E0"), Srgb.Hex("#8CD867"), Srgb.Hex("#9B7BE0")];

    /// <summary>
    /// The accent that goes with each skin (the knob's grip, the tray's flap, the hint hands' cuffs): a deeper shade
    /// of the skin, so the accents read against the white trims and the butter knob without clashing with the body.
    /// </summary>
    public static readonly string[] SkinAccents = ["#D93A5E", "#2C7CC2", "#57AC3B", "#7657C8"];

    /// <summary>Egg foils: gold, silver, rose, teal, violet, orange.</summary>
    public static readonly Vector4[] Foils =
    [
        Srgb.Hex("#F2C14E"), Srgb.Hex("#C8D0DA"), Srgb.Hex("#F28DB2"), Srgb.Hex("#4EC9C2"), Srgb.Hex("#A47BE8"), Srgb.Hex("#F59A4A"),
    ];

    public static readonly Vector4 Trim = Srgb.Hex("#FFFFFF");
    public static readonly Vector4 Plastic = Srgb.Hex("#F7F5FA");
}
