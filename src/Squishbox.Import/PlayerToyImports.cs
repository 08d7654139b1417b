using Squishbox.Game.Gallery;
using Squishbox.Platform;

namespace Squishbox.Import;

/// <summary>
/// The game's side of the player's toys: what comes in (the toy folder at start, <c>--toy-file</c>, files dropped
/// on the window) goes to the <see cref="ToyImportQueue"/>; once a frame, on the main thread, the toys made since
/// join the gallery (<see cref="PlayerToys"/>), and every problem becomes a log line naming the file and the reason
/// and a note for the player. A dropped model that became a toy is copied into the toy folder, so it is there at
/// the next start; removing a toy from the gallery moves its file out of the toy folder into the removed folder.
/// </summary>
public sealed class PlayerToyImports : IDisposable
{
    private readonly ToyImportQueue queue;
    private readonly string toyFolder;
    private readonly Queue<(string Text, bool Problem)> notes = new();
    private readonly List<ToyImportException> startProblems = [];
    private readonly List<ToyImportOutcome> ready = [];
    private (ToyImportRequest? Request, string Name) named = (null, "");

    public PlayerToyImports(ToyImporter importer, string toyFolder)
    {
        queue = new ToyImportQueue(importer);
        this.toyFolder = toyFolder;
    }

    /// <summary>The import running now (its file's name and how far it is, 0 to 1) and how many wait after it; null when none runs.</summary>
    public (string File, float Progress, int Waiting)? Progress
    {
        get
        {
            if (queue.Running is not { } r)
            {
                return null;
            }

            // Read every frame while an import runs: the name is taken from the path once per import.
            if (!ReferenceEquals(r.Request, named.Request))
            {
                named = (r.Request, Path.GetFileName(r.Request.File));
            }

            return (named.Name, r.Progress, queue.Pending - 1);
        }
    }

    /// <summary>Imports still to end.</summary>
    public int Pending => queue.Pending;

    /// <summary>The <c>--toy-file</c> models that could not become toys (filled by <see cref="ImportNow"/>).</summary>
    public IReadOnlyList<ToyImportException> StartProblems => startProblems;

    /// <summary>Queues every model of the toy folder.</summary>
    public void ReadToyFolder()
    {
        foreach (string model in ToyFolders.ModelsIn(toyFolder))
        {
            queue.Add(new ToyImportRequest(model, null, ToyOrigin.ToyFolder));
        }
    }

    /// <summary>Queues files dropped on the window: the glTF models among them (a model's <c>.bin</c> and textures dropped with it are read from beside it).</summary>
    public void Drop(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        List<string> all = [.. paths];
        List<string> models = [.. all.Where(ModelFileCheck.IsModelName)];
        foreach (string model in models)
        {
            queue.Add(new ToyImportRequest(model, null, ToyOrigin.Dropped));
        }

        if (models.Count == 0 && all.Count > 0)
        {
            string first = Path.GetFileName(all[0]);
            Log.Warning($"cannot make a toy of {all[0]}: only glTF models (.glb or .gltf) can become toys");
            notes.Enqueue(($"“{first}” can't become a toy: drop a glTF model (.glb or .gltf).", true));
        }
    }

    /// <summary>
    /// Imports the <c>--toy-file</c> models before the game starts, waiting for them; they join the gallery at the next
    /// <see cref="Deliver"/>, first and in the order given. Returns false when one could not become a toy
    /// (<see cref="StartProblems"/> says why; nothing else was changed).
    /// </summary>
    public bool ImportNow(IReadOnlyList<string> files, string? meshName)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string f in files)
        {
            queue.Add(new ToyImportRequest(f, meshName, ToyOrigin.CommandLine));
        }

        var outcomes = new List<ToyImportOutcome>();
        while (outcomes.Count < files.Count)
        {
            queue.WaitIdle(TimeSpan.FromMilliseconds(20));
            outcomes.AddRange(queue.TakeEnded());
        }

        startProblems.AddRange(outcomes.Where(o => o.Problem != null).Select(o => o.Problem!));
        ready.AddRange(outcomes.Where(o => o.Problem == null));
        return startProblems.Count == 0;
    }

    /// <summary>Main thread, once a frame: toys made since the last frame join the gallery; problems are logged and noted.</summary>
    public void Deliver()
    {
        IReadOnlyList<ToyImportOutcome> ended = queue.TakeEnded();
        if (ready.Count == 0 && ended.Count == 0)
        {
            return; // the usual frame: nothing has ended
        }

        List<ToyImportOutcome> outcomes = [.. ready, .. ended];
        ready.Clear();
        foreach (ToyImportOutcome o in outcomes)
        {
            if (o.Problem is { } problem)
            {
                Log.Warning(problem.Message);
                notes.Enqueue((problem.Note, true));
                continue;
            }

            Join(o);
            if (o.Request.Origin == ToyOrigin.Dropped)
            {
                notes.Enqueue(($"“{o.Result!.Toy.FileName}” is a squishy toy now: find it in the gallery!", false));
            }
        }
    }

    /// <summary>The notes for the player since the last call: a line each, and whether it tells of a problem.</summary>
    public IReadOnlyList<(string Text, bool Problem)> TakeNotes()
    {
        if (notes.Count == 0)
        {
            return []; // asked every frame
        }

        var list = notes.ToList();
        notes.Clear();
        return list;
    }

    private void Join(ToyImportOutcome o)
    {
        ToyImportResult result = o.Result!;
        PlayerToy toy = result.Toy;
        string from = result.FromCache ? "from the cache" : "imported";
        Log.Info($"toy {toy.FileName}: {from} in {result.Took.TotalSeconds:0.00} s ({toy.Mesh.vertexCount} vertices, {toy.Cache.Length} welded, {toy.Mesh.triangles.Length / 3} triangles)");
        if (result.Warning != null)
        {
            Log.Warning(result.Warning);
        }

        string source = toy.SourcePath;
        if (o.Request.Origin == ToyOrigin.Dropped)
        {
            try
            {
                source = ToyFolders.Keep(toyFolder, result.Files);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot copy {toy.SourcePath} into the toy folder {toyFolder} ({e.Message}); it is a toy for this run only");
            }
        }

        // A --toy-file model is a toy for this run only: taking it out of the gallery leaves its file alone.
        PlayerToys.Add(toy with
        {
            SourcePath = source,
            Remove = o.Request.Origin == ToyOrigin.CommandLine ? null : () => MoveOut(source),
        });
    }

    private void MoveOut(string model)
    {
        try
        {
            if (ToyFolders.Remove(toyFolder, model) is string to)
            {
                Log.Info($"toy {Path.GetFileName(model)} removed from the gallery: moved to {to}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot move {model} out of the toy folder ({e.Message}); it comes back at the next start");
        }
    }

    public void Dispose() => queue.Dispose();
}
