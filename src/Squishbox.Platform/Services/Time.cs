namespace Squishbox.Platform;

/// <summary>Frame time of the running world, in seconds of game time.</summary>
public static class Time
{
    /// <summary>Length of this frame (the engine reports a steady value on the first frame after a load).</summary>
    public static float deltaTime => World.Current.DeltaTime;

    /// <summary>Real length of the last frame, not affected by time scaling.</summary>
    public static float unscaledDeltaTime => World.Current.UnscaledDeltaTime;

    /// <summary>Length of one physics step (0.02 s).</summary>
    public static float fixedDeltaTime => World.Current.FixedDeltaTime;

    /// <summary>Game time at the start of this frame.</summary>
    public static float time => (float)(World.Current.ClockTicks / (double)World.TicksPerSecond);

    public static long frameCount => World.Current.FrameCount;
}

/// <summary>Size of the screen (the game's frame inside the window) in pixels.</summary>
public static class Screen
{
    public static int width => World.Current.Services.ScreenWidth;

    public static int height => World.Current.Services.ScreenHeight;
}
