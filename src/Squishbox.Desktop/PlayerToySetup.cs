using Squishbox.Engine.Hosting;
using Squishbox.Game.Gallery;
using Squishbox.Game.Services;
using Squishbox.Import;
using Squishbox.Platform;

namespace Squishbox.Desktop;

/// <summary>
/// Brings the player's own toys into a run: the <c>--toy-file</c> models before anything else (one that cannot be a
/// toy ends the run with exit code 2, its log line on standard error), then, as the game runs, the toy folder's
/// models and the files dropped on the window (or by a script's <c>drop</c> step), made in the background.
/// </summary>
public static class PlayerToySetup
{
    /// <summary>The imports of this run, on the user's toy and cache folders.</summary>
    public static PlayerToyImports Create() => new(new ToyImporter(ToyFolders.Cache()), ToyFolders.Toys());

    /// <summary>
    /// Makes the <c>--toy-file</c> models; false when one could not become a toy, each problem then written to
    /// <paramref name="log"/> (the log file, echoed to standard error).
    /// </summary>
    public static bool ImportCommandLine(PlayerToyImports toys, GameOptions options, ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(toys);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        if (options.ToyFiles.Count == 0 || toys.ImportNow(options.ToyFiles, options.ToyMesh))
        {
            return true;
        }

        foreach (ToyImportException problem in toys.StartProblems)
        {
            log.Write(LogLevel.Error, problem.Message);
        }

        return false;
    }

    /// <summary>
    /// Joins the imports to the session: finished toys reach the gallery at the start of each frame, the state dump
    /// lists them, a script's drops are taken, the toy folder is read; with <c>--scene 2</c> (and no <c>--toy</c>) the
    /// first <c>--toy-file</c> toy is the one played.
    /// </summary>
    public static void Attach(PlayerToyImports toys, GameSession session, GameOptions options, string assetsRoot)
    {
        ArgumentNullException.ThrowIfNull(toys);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        PlayerToys.Clear();
        session.Host.FrameStarting += toys.Deliver;
        session.PlayerToyNames = () => [.. PlayerToys.All.Select(t => t.FileName)];
        if (session.Script != null)
        {
            session.Script.Dropped = toys.Drop;
        }

        session.BeforeFirstScene += () =>
        {
            toys.Deliver();
            if (options.ToyFiles.Count > 0 && options.Toy == null)
            {
                string first = Path.GetFullPath(options.ToyFiles[0]);
                int at = PlayerToys.All.ToList().FindIndex(t => t.SourcePath == first);
                if (at >= 0)
                {
                    GameManager.modelIndex = ToyCatalogue.Count(assetsRoot) + at;
                }
            }
        };
        toys.ReadToyFolder();
    }
}
