using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>The background gradient behind every scene (top and bottom colours), and the letterbox bars' colour.</summary>
public static class Backdrop
{
    public static readonly Color SplashTop = Color.FromHex("#FFD6E8");
    public static readonly Color SplashBottom = Color.FromHex("#D9E8FF");
    public static readonly Color SceneTop = Color.FromHex("#FFE9F3");
    public static readonly Color SceneBottom = Color.FromHex("#E6F0FF");

    /// <summary>A muted lilac for the bars beside the game's frame: calm, and darker than any scene so the frame reads.</summary>
    public static readonly Color Bars = Color.FromHex("#4A4058");

    public static (Color Top, Color Bottom) For(int sceneIndex) =>
        sceneIndex == 0 ? (SplashTop, SplashBottom) : (SceneTop, SceneBottom);
}
