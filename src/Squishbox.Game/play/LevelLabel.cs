using System.Globalization;

namespace Squishbox.Game.Play;

/// <summary>The level text shown to the player: "Level : " and the number in decimal.</summary>
public static class LevelLabel
{
    public static string Of(int level) => "Level : " + level.ToString(CultureInfo.InvariantCulture);
}
