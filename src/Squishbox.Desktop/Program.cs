using System.Reflection;
using Squishbox.Desktop.Native;
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Scenes;
using Squishbox.Game;
using Squishbox.Game.Services;

namespace Squishbox.Desktop;

/// <summary>The game's executable: the window by default, the headless loop with <c>--headless</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("squishbox: " + e.Message);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine("squishbox " + GameVersion.Text);
            return 0;
        }

        // --toy N opens the gallery play scene on toy N, as if it had been chosen in the gallery.
        GameStart.SetGalleryToy = toy => GameManager.modelIndex = toy;
        GameSession? session = null;
        try
        {
            Assembly[] assemblies = [GameAssembly.Assembly, typeof(Program).Assembly];
            session = options.Headless ? new GameSession(options, assemblies) : DesktopApp.CreateSession(options, assemblies);
            session.BeforeFirstScene += () => GameStart.Apply(options);
            session.Start();
            return options.Headless ? session.RunHeadless() : DesktopApp.Run(session);
        }
        catch (Exception e) when (e is SceneLoadException or FormatException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine("squishbox: " + e.Message.ReplaceLineEndings(" "));
            return 2;
        }
#pragma warning disable CA1031 // the last resort: report the fault and the log's last lines, exit 1
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine("squishbox: unexpected fault: " + e);
            if (session != null)
            {
                foreach (string line in session.LogLines.TakeLast(20))
                {
                    Console.Error.WriteLine("  " + line);
                }
            }

            return 1;
        }
        finally
        {
            session?.Dispose();
            DesktopApp.Close();
        }
    }
}
