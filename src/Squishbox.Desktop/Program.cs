using System.Reflection;
using Squishbox.Desktop.Native;
using Squishbox.Engine.Assets;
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

        LogFile? logFile = null;
        GameSession? session = null;
        Import.PlayerToyImports? toys = null;
        try
        {
            // Everything the command line and the environment name is checked before a window opens or a frame runs.
            PathOptions.Check(options);
            string assets = AssetLocator.RuntimeRoot();
            GameStart.Check(options, assets);
            if (!options.Headless && DisplayCheck.Unavailable() is string noDisplay)
            {
                throw new StartupException(noDisplay);
            }

            logFile = LogFile.Open();
            logFile.WriteHeader($"squishbox {GameVersion.Text}, started {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture)}");

            // The --toy-file models are made before a window opens: one that cannot be a toy is a bad option.
            toys = PlayerToySetup.Create();
            if (!PlayerToySetup.ImportCommandLine(toys, options, logFile))
            {
                return 2;
            }

            // --toy N opens the gallery play scene on toy N, as if it had been chosen in the gallery.
            GameStart.SetGalleryToy = toy => GameManager.modelIndex = toy;
            Assembly[] assemblies = [GameAssembly.Assembly, typeof(Program).Assembly];
            session = options.Headless
                ? new GameSession(options, assemblies, assetsRoot: assets, logFile: logFile)
                : DesktopApp.CreateSession(options, assemblies, assets, logFile, toys);
            session.BeforeFirstScene += () => GameStart.Apply(options);
            PlayerToySetup.Attach(toys, session, options, assets);
            session.Start();
            return options.Headless ? session.RunHeadless() : DesktopApp.Run(session);
        }
        catch (Exception e) when (e is StartupException or SceneLoadException or FormatException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine("squishbox: " + e.Message.ReplaceLineEndings(" "));
            return 2;
        }
#pragma warning disable CA1031 // the last resort: record the fault in the log and say where it is, exit 1
        catch (Exception e)
#pragma warning restore CA1031
        {
            return FaultReport.Write(e, logFile, session?.LogLines ?? [], Console.Error);
        }
        finally
        {
            toys?.Dispose();
            session?.Dispose();
            DesktopApp.Close();
            logFile?.Dispose();
        }
    }
}
