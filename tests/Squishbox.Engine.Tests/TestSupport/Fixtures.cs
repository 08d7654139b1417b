using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.TestSupport;

/// <summary>The fixture folder (used as the assets root of test hosts) and hosts built on it.</summary>
internal static class Fixtures
{
    public static string Root { get; } = Path.Combine(AssetLocator.RepoRoot(), "tests", "Squishbox.Engine.Tests", "Fixtures");

    public static string File(string relative) => Path.Combine(Root, relative);

    /// <summary>A headless host over the fixtures with the test components registered; the probes' journal is emptied.</summary>
    public static GameHost Host(EngineServices? services = null)
    {
        Journal.Clear();
        KeptSingleton.instance = null;
        return new GameHost(services ?? HeadlessServices.Create(), Root, [typeof(LifecycleProbe).Assembly]);
    }

    public static IReadOnlyList<string> LogLines(this GameHost host) => ((MemoryLog)host.Services.Log).Lines;
}

/// <summary>A temporary folder removed at the end of a test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "squishbox-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a child process may still hold a file for a moment; the temp folder is cleaned by the system
        }
    }
}
