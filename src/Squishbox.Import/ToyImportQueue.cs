namespace Squishbox.Import;

/// <summary>One model waiting to be imported, and what to do with the toy once made.</summary>
/// <param name="File">The model file.</param>
/// <param name="MeshName">The node or mesh to take, or null for the largest.</param>
/// <param name="Origin">Where it came from, which decides what removing it from the gallery does.</param>
public sealed record ToyImportRequest(string File, string? MeshName, ToyOrigin Origin);

/// <summary>How a model came to be imported.</summary>
public enum ToyOrigin
{
    /// <summary><c>--toy-file</c>: for this run only.</summary>
    CommandLine,

    /// <summary>Found in the toy folder at start.</summary>
    ToyFolder,

    /// <summary>Dropped on the window: kept in the toy folder once it has become a toy.</summary>
    Dropped,
}

/// <summary>An import that has ended: the toy, or why there is none.</summary>
public sealed record ToyImportOutcome(ToyImportRequest Request, ToyImportResult? Result, ToyImportException? Problem);

/// <summary>
/// Imports models one after another on a thread of its own, below the game's priority, so the window keeps drawing
/// and answering while a large model is made. The main thread asks for imports, reads the progress of the one
/// running, and takes the ended ones; nothing of the game is touched from the import's thread. Closing stops the
/// import at its next step.
/// </summary>
public sealed class ToyImportQueue : IDisposable
{
    private readonly ToyImporter importer;
    private readonly Queue<ToyImportRequest> waiting = new();
    private readonly Queue<ToyImportOutcome> ended = new();
    private readonly Lock gate = new();
    private readonly CancellationTokenSource closing = new();
    private readonly SemaphoreSlim wake = new(0);
    private Thread? thread;
    private ToyImportRequest? running;
    private float progress;

    public ToyImportQueue(ToyImporter importer) => this.importer = importer ?? throw new ArgumentNullException(nameof(importer));

    /// <summary>The import running now and how far it is (0 to 1), or null when none is.</summary>
    public (ToyImportRequest Request, float Progress)? Running
    {
        get
        {
            lock (gate)
            {
                return running is { } r ? (r, progress) : null;
            }
        }
    }

    /// <summary>How many imports have not ended yet (the running one included).</summary>
    public int Pending
    {
        get
        {
            lock (gate)
            {
                return waiting.Count + (running != null ? 1 : 0);
            }
        }
    }

    /// <summary>Queues an import.</summary>
    public void Add(ToyImportRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(closing.IsCancellationRequested, this);
        lock (gate)
        {
            waiting.Enqueue(request);
            if (thread == null)
            {
                thread = new Thread(Work) { Name = "toy import", IsBackground = true, Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }
        }

        wake.Release();
    }

    /// <summary>The imports that have ended since the last call, in the order they ended.</summary>
    public IReadOnlyList<ToyImportOutcome> TakeEnded()
    {
        lock (gate)
        {
            if (ended.Count == 0)
            {
                return [];
            }

            var list = ended.ToList();
            ended.Clear();
            return list;
        }
    }

    /// <summary>Waits until every queued import has ended (start-up imports a run needs before its first scene); false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        DateTime until = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow >= until)
            {
                return false;
            }

            Thread.Sleep(5);
        }

        return true;
    }

    private void Work()
    {
        var report = new Progress(this);
        while (!closing.IsCancellationRequested)
        {
            ToyImportRequest? next;
            lock (gate)
            {
                next = waiting.Count > 0 ? waiting.Dequeue() : null;
                running = next;
                progress = 0;
            }

            if (next == null)
            {
                try
                {
                    wake.Wait(closing.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                continue;
            }

            ToyImportOutcome outcome;
            try
            {
                outcome = new ToyImportOutcome(next, importer.Import(next.File, next.MeshName, report, closing.Token), null);
            }
            catch (ToyImportException e)
            {
                outcome = new ToyImportOutcome(next, null, e);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            lock (gate)
            {
                ended.Enqueue(outcome);
                running = null;
            }
        }
    }

    public void Dispose()
    {
        if (closing.IsCancellationRequested)
        {
            return;
        }

        closing.Cancel();
        thread?.Join(TimeSpan.FromSeconds(5));
        closing.Dispose();
        wake.Dispose();
    }

    // Progress<T> would post to a synchronisation context; this one only notes the figure for the main thread to read.
    private sealed class Progress(ToyImportQueue queue) : IProgress<float>
    {
        public void Report(float value)
        {
            lock (queue.gate)
            {
                queue.progress = value;
            }
        }
    }
}
