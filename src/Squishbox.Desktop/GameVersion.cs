namespace Squishbox.Desktop;

/// <summary>The game's version as <c>--version</c> and the fault record give it.</summary>
public static class GameVersion
{
    public static string Text => typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0";
}
