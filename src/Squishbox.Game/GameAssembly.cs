namespace Squishbox.Game;

/// <summary>Names the game's assembly for the engine's component registry.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
