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
