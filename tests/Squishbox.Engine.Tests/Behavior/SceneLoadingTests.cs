/*
 * Controls the timing of background scene preparation with an asset whose loader blocks on a gate.
 * Every test gets a fresh directory holding scene 0, which runs a probe, and scene 1, which needs
 * the gated file; a test then opens the gate at the moment it wants preparation to finish. The
 * gate and the load counter are static, so the constructor resets them before each test and
 * Dispose opens the gate. Hosts are built either to defer a requested load until its scene is
 * ready or to carry it out at the end of the frame.
 */
using System.Diagnostics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>
/// Scenes made ready off the main thread: a scene whose asset loads slowly (its loader waits for the test to let it
/// go) is prepared in the background while the current scene keeps running, and loaded once it is ready.
/// </summary>
public sealed class SceneLoadingTests : IDisposable
{
    private readonly TempDir dir = new();

    public SceneLoadingTests()
    {
        GatedAsset.Reset();
        Directory.CreateDirectory(dir.File("scenes"));
        Directory.CreateDirectory(dir.File("gated"));
        File.WriteAllText(dir.File("gated/slow.txt"), "slow");
        File.WriteAllText(dir.File("scenes/0-first.json"), """
            { "buildIndex": 0, "objects": [ { "name": "A", "components": [ { "type": "LifecycleProbe", "label": "a" } ] } ] }
            """);
        File.WriteAllText(dir.File("scenes/1-second.json"), """
            { "buildIndex": 1, "objects": [ { "name": "B", "components": [ { "type": "GatedUser", "asset": { "asset": "gated/slow.txt" } } ] } ] }
            """);
    }

    public void Dispose()
    {
        // A loader may still be waiting in the background; opening the gate lets it go on instead
        // of sitting out its 30-second timeout.
        GatedAsset.Open();
        dir.Dispose();
    }

    [Fact]
    public void ARequestedLoadWaitsForItsSceneToBeReadyWhileTheCurrentOneGoesOn()
    {
        using GameHost host = WaitingForSceneOne();

        Assert.Equal(0, host.World.ActiveSceneIndex);
        // Scene 1 was asked for before the first of these frames, so an update in frame 5 shows
        // that the request did not stall scene 0.
        Assert.Contains("Update@5", Journal.Of("a"));

        GatedAsset.Open();
        var clock = Stopwatch.StartNew();
        // Preparation finishes on another thread in real time, so the loop is bounded by the clock
        // and not by a number of frames.
        while (host.World.ActiveSceneIndex != 1 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.RunFrame(0.02f);
        }

        Assert.Equal(1, host.World.ActiveSceneIndex);
        GatedUser user = host.World.Find("B")!.GetComponent<GatedUser>()!;
        Assert.Equal("slow", user.asset!.Text);
        // One load in all means the scene used the asset that its preparation had already read.
        Assert.Equal(1, GatedAsset.Loads);
    }

    [Fact]
    public void AFrameThatWaitsForTheNextScenesPreparationAllocatesNothing()
    {
        // A first scene that does nothing itself, so whatever a frame allocates is the host's own.
        File.WriteAllText(dir.File("scenes/0-first.json"), """{ "buildIndex": 0, "objects": [ { "name": "A", "components": [] } ] }""");
        using GameHost host = WaitingForSceneOne();

        // The counter covers this thread alone, so background preparation does not disturb it. The
        // five frames run beforehand keep first-use allocations out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.RunFrame(0.02f);
        }

        // The difference is taken before the asserts and the message string, which may allocate
        // themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, host.World.ActiveSceneIndex); // still waiting
        Assert.True(bytes == 0, $"100 waiting frames allocated {bytes:N0} bytes");
    }

    [Fact]
    public void TheGameMakesItsOtherScenesReadyOnceItsFirstOneRuns()
    {
        var options = new GameOptions { Headless = true, Scene = 0, FixedDt = 0.02f, Prefs = dir.File("prefs.json") };
        using var session = new GameSession(options, [typeof(LifecycleProbe).Assembly], assetsRoot: dir.Path);
        session.Start();
        GatedAsset.Open();
        var clock = Stopwatch.StartNew();
        // The loop runs no frames, so preparation must get on without the game loop driving it.
        while (!session.Host.Loader.IsReady(1) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
        }

        // Scene 1's asset is in memory, though nothing has asked for scene 1.
        Assert.True(session.Host.Loader.IsReady(1));
        Assert.True(session.Host.Loader.Assets.IsLoaded(typeof(GatedAsset), "gated/slow.txt"));
        Assert.Equal(0, session.World.ActiveSceneIndex);
    }

    [Fact]
    public void WithoutDeferringALoadIsCarriedOutAtTheEndOfTheFrameThatAskedForItAndTimed()
    {
        using GameHost host = Host(defer: false);
        host.LoadFirstScene(0);
        host.PrepareScenes();
        host.RunFrame(0.02f);
        SceneManager.LoadScene(1);
        // The next RunFrame blocks this thread on the closed gate, so the gate has to be opened
        // from a task started beforehand. The 150 ms delay leaves room above the 50 ms lower
        // bounds checked below.
        _ = Task.Run(async () =>
        {
            await Task.Delay(150);
            GatedAsset.Open();
        });

        host.RunFrame(0.02f);

        Assert.Equal(1, host.World.ActiveSceneIndex);
        // A count of 2 shows that the load was finished within the frame that asked for it, not in
        // a later one.
        Assert.Equal(2, host.World.FrameCount);
        host.EndFrameTiming();
        Assert.InRange(host.Services.Counters.SceneLoadMs, 50, 60_000);
        Assert.InRange(host.Services.Counters.LongestFrameMs, 50, 60_000);
    }

    [Fact]
    public async Task AnAssetAskedForByManyThreadsAtOnceIsLoadedOnceAndAFailedLoadIsTriedAgain()
    {
        var cache = new AssetCache(dir.Path, [typeof(GatedAsset).Assembly]);
        // The gate is still closed, so requests that arrive early overlap with the load in
        // progress; all eight must end up with the same object.
        Task<object>[] asks = Enumerable.Range(0, 8).Select(_ => Task.Run(() => cache.Load(typeof(GatedAsset), "gated/slow.txt"))).ToArray();
        GatedAsset.Open();
        object[] got = await Task.WhenAll(asks);
        Assert.All(got, a => Assert.Same(got[0], a));
        Assert.Equal(1, GatedAsset.Loads);
        Assert.True(cache.IsLoaded(typeof(GatedAsset), "gated/slow.txt"));

        File.Delete(dir.File("gated/gone.txt"));
        Assert.Throws<FileNotFoundException>(() => cache.Load(typeof(GatedAsset), "gated/gone.txt"));
        File.WriteAllText(dir.File("gated/gone.txt"), "back");
        // The same path succeeds once the file exists, so the cache must not remember the failure.
        Assert.Equal("back", ((GatedAsset)cache.Load(typeof(GatedAsset), "gated/gone.txt")).Text);
    }

    [Theory]
    [InlineData("""{ "type": "GatedUser", "asset": { "asset": "gated/missing.txt" } }""", "field \"asset\"")]
    [InlineData("""{ "type": "GatedUser", "nothing": 1 }""", "unknown field \"nothing\"")]
    public void APreparedSceneReportsWhatIsWrongWithItJustAsAnUnpreparedOne(string component, string expected)
    {
        GatedAsset.Open();
        File.WriteAllText(dir.File("scenes/2-broken.json"), $$"""{ "buildIndex": 2, "objects": [ { "name": "C", "components": [ {{component}} ] } ] }""");
        // Each call builds a new host, so nothing loaded in one run can serve the other.
        string Failure(bool prepared)
        {
            using GameHost host = Host(defer: false);
            if (prepared)
            {
                // Preparation must not throw here, since this call is outside the assert; the
                // error has to surface when the scene is loaded.
                host.Loader.Prepare(2);
            }

            return Assert.Throws<SceneLoadException>(() => host.LoadFirstScene(2)).Message;
        }

        string unprepared = Failure(prepared: false);
        Assert.Contains("2-broken.json", unprepared, StringComparison.Ordinal);
        Assert.Contains("/C", unprepared, StringComparison.Ordinal);
        Assert.Contains(expected, unprepared, StringComparison.Ordinal);
        Assert.Equal(unprepared, Failure(prepared: true));
    }

    [Fact]
    public void TheLongestFrameLeavesOutTheFirstAndHoldsWhatCameBetweenTwoFrames()
    {
        using GameHost host = Host(defer: false);
        host.LoadFirstScene(0);
        var probe = host.World.Find("A")!.GetComponent<LifecycleProbe>()!;
        // Frame 1 sleeps 400 ms and frame 3 sleeps 60 ms. The accepted range of 55 to 350
        // therefore fails if the first frame is counted or the third is missed.
        probe.OnUpdateDo = p => Thread.Sleep(p.gameObject.World.FrameCount == 1 ? 400 : p.gameObject.World.FrameCount == 3 ? 60 : 0);
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(0.02f);
        }

        host.EndFrameTiming();
        Assert.InRange(host.Services.Counters.LongestFrameMs, 55, 350);
    }

    // Scene 0 running for five frames after scene 1 was asked for, with scene 1's preparation held by its gated asset.
    private GameHost WaitingForSceneOne()
    {
        // The caller owns the returned host and must dispose it. Preparation starts before the
        // load is requested, so the request finds scene 1 still on its way.
        GameHost host = Host(defer: true);
        host.LoadFirstScene(0);
        host.PrepareScenes();
        SceneManager.LoadScene(1);
        for (int i = 0; i < 5; i++)
        {
            host.RunFrame(0.02f);
        }

        return host;
    }

    private GameHost Host(bool defer)
    {
        // The journal is shared, so entries from an earlier host would otherwise mix with this
        // one's.
        Journal.Clear();
        return new GameHost(HeadlessServices.Create(), dir.Path, [typeof(LifecycleProbe).Assembly]) { DeferLoadsWhilePreparing = defer };
    }
}

/// <summary>A test asset whose loader waits until the test lets it go, and counts its loads.</summary>
public sealed class GatedAsset
{
    private static ManualResetEventSlim gate = new(false);
    private static int loads;

    private GatedAsset(string text) => Text = text;

    public string Text { get; }

    /// <summary>
    /// Loaders increment the count on background threads, hence the volatile read here and the
    /// interlocked increment in Load.
    /// </summary>
    public static int Loads => Volatile.Read(ref loads);

    public static void Reset()
    {
        gate = new ManualResetEventSlim(false);
        loads = 0;
    }

    public static void Open() => gate.Set();

    [AssetLoader]
    public static GatedAsset Load(string fullPath, string? item)
    {
        // The result of the wait is ignored: after 30 seconds the load goes on anyway, so a gate
        // left closed delays a test but cannot hang it.
        gate.Wait(TimeSpan.FromSeconds(30));
        // Counted before the file is read, so a load that then fails on a missing file counts too.
        Interlocked.Increment(ref loads);
        return new GatedAsset(File.ReadAllText(fullPath));
    }
}

/// <summary>A component holding a <see cref="GatedAsset"/>.</summary>
public sealed class GatedUser : Component
{
    /// <summary>
    /// Filled from the scene's JSON, whose outer "asset" key must match this field's name.
    /// </summary>
    public GatedAsset? asset;
}
