using BenchmarkDotNet.Attributes;
using Squishbox.Import;

namespace Squishbox.Benchmarks.Import;

/// <summary>
/// Making a toy of a player's model of about 100,000 vertices (<see cref="LargeModel"/>): the whole import (read,
/// fit, weld and link, settings, collision mesh, thumbnail, writing the cache entry), and a second start's import,
/// read from that cache entry. The goal is at most 2 s for the first.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ToyImportBenchmarks
{
    private string folder = "";
    private string model = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("squishbox-import-bench-").FullName;
        model = LargeModel.Write(folder);
        new ToyImporter(Path.Combine(folder, "kept")).Import(model);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int Import() => new ToyImporter(Path.Combine(folder, "fresh-" + Guid.NewGuid().ToString("N"))).Import(model).Toy.Cache.Length;

    [Benchmark]
    public int ImportFromCache() => new ToyImporter(Path.Combine(folder, "kept")).Import(model).Toy.Cache.Length;
}
