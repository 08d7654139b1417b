using Squishbox.Engine.Hosting;

namespace Squishbox.Desktop;

/// <summary>The windowed game loop (Raylib-cs window, renderer, audio and input).</summary>
public static class DesktopApp
{
    public static int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Console.Error.WriteLine("squishbox: the window is not built yet; running headless");
        return session.RunHeadless();
    }
}
