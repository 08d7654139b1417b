using System.Globalization;
using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// Measures a smoothed frame time from the real (unscaled) frame duration and draws it in the top-left corner as
/// "16.7 ms (60 fps)", in white, 2 % of the screen height tall.
/// </summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Label format: frame time with one decimal, rate to the nearest whole number.</summary>
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private float deltaTime;

    /// <summary>Smoothed frame time in milliseconds; written only here, once per frame.</summary>
    [NotSetting]
    public float MSec { get; private set; }

    /// <summary>Frames per second from the smoothed frame time; written only here, once per frame.</summary>
    [NotSetting]
    public float FPS { get; private set; }

    /// <summary>The label text for the current values (invariant culture).</summary>
    public string Text => string.Format(CultureInfo.InvariantCulture, Format, MSec, FPS);

    /// <summary>Font size and label height in pixels: 2 % of the screen height, fraction dropped.</summary>
    public static int LabelHeight(int screenHeight) => screenHeight * 2 / 100;

    protected override void OnUpdate()
    {
        // Each frame closes a tenth of the gap to the last real frame time.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        MSec = deltaTime * 1000f;
        FPS = 1f / deltaTime;
    }

    protected override void OnGui()
    {
        int h = LabelHeight(Screen.height);
        Gui.Label(0, 0, Screen.width, h, Text, h, Color.white, TextAnchor.UpperLeft);
    }
}
