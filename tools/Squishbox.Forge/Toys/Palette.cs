using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Toys;

/// <summary>The toys' colours (sRGB), from the art direction's palette, plus the face paints.</summary>
public static class Palette
{
    public static readonly Vector4 Peach = Srgb.Hex("#FFB38A");
    public static readonly Vector4 Strawberry = Srgb.Hex("#FF6F8E");
    public static readonly Vector4 Seed = Srgb.Hex("#FFF2A8");
    public static readonly Vector4 Mint = Srgb.Hex("#9FE3C8");
    public static readonly Vector4 Butter = Srgb.Hex("#FFE38A");
    public static readonly Vector4 Lilac = Srgb.Hex("#C9B6FF");
    public static readonly Vector4 Sky = Srgb.Hex("#8FD3FF");

    /// <summary>Beyond the art direction's six: a rose for the bunny and a pale periwinkle for the cloud.</summary>
    public static readonly Vector4 Rose = Srgb.Hex("#FFC4D4");
    public static readonly Vector4 Cloud = Srgb.Hex("#D2D9F8");

    /// <summary>The pop-it rainbow, top band first.</summary>
    public static readonly Vector4[] Rainbow =
    [
        Srgb.Hex("#FF7A8A"), Srgb.Hex("#FFB26B"), Srgb.Hex("#FFE066"), Srgb.Hex("#7ED6A5"), Srgb.Hex("#6EC6FF"), Srgb.Hex("#A99BFF"),
    ];

    /// <summary>Eyes and mouths: a deep plum rather than black, so faces stay soft.</summary>
    public static readonly Vector4 Ink = Srgb.Hex("#3A2A3E");
    public static readonly Vector4 Highlight = Srgb.Hex("#FFFFFF");
    public static readonly Vector4 Blush = Srgb.Hex("#FF8FB0");
    public static readonly Vector4 Nose = Srgb.Hex("#F27A93");
    public static readonly Vector4 Leaf = Srgb.Hex("#6FCF8E");
    public static readonly Vector4 LeafDark = Srgb.Hex("#4FB874");

    /// <summary>How much darker a pop-it frame is than its bubbles (linear-light factor).</summary>
    public const float FrameShade = 0.72f;
}
