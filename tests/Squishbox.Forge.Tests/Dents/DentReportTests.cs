using Squishbox.Forge.Commands;
using Squishbox.Forge.Dents;
using Squishbox.Forge.Scenes.Game;
using Squishbox.Forge.Tests.Support;
using Squishbox.Game.Squeeze;

namespace Squishbox.Forge.Tests.Dents;

/// <summary>
/// Every squishy toy of the catalogue, pressed through the real squeezer at its catalogue settings, dents as the game
/// wants it: at least 8 % of its size under one finger, the angle between neighbouring triangles growing by at most
/// 30° at the 99th percentile under one finger, four and a drag (in every frame the fingers are down), and back
/// within 1 % of the dent in one to two seconds.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed class DentReportTests
{
    public static TheoryData<int> Squishies => CommittedAssets.SquishyIndexes();

    private static (WeldedSurface Surface, VertexCacheFile.Contents Cache, Dictionary<string, object> Settings) Toy(int index)
    {
        ToyEntry toy = ToyManifest.Load().Single(t => t.Index == index);
        (WeldedSurface surface, VertexCacheFile.Contents cache) = DentReportCommand.Load(CommittedAssets.PathOf(toy.File), toy.MeshNode!, CommittedAssets.PathOf(toy.Cache!));
        return (surface, cache, toy.Squeeze.ToDictionary(s => s.Key, s => (object)s.Value));
    }

    [Theory]
    [MemberData(nameof(Squishies))]
    public void At_its_catalogue_settings_the_toy_dents_deep_smooth_and_springs_back(int index)
    {
        (WeldedSurface surface, VertexCacheFile.Contents cache, Dictionary<string, object> settings) = Toy(index);
        Assert.NotEmpty(settings);
        foreach (DentGesture gesture in Enum.GetValues<DentGesture>())
        {
            DentFigures f = DentReport.Measure(surface, cache, settings, gesture, 1f / 60f);
            string what = $"toy {index}, {gesture}: p99 {f.Held.P99Growth:0.0}° (worst frame {f.WorstP99:0.0}°), depth {f.DepthShare:P1}, back in {f.SpringBackSeconds} s";
            Assert.True(f.WorstP99 <= 30f, what);
            Assert.True(f.SpringBackSeconds is >= 1f and <= 2f, what);
            if (gesture == DentGesture.OneFinger)
            {
                Assert.True(f.DepthShare >= 0.08f, what);
            }
        }
    }

    [Fact]
    public void The_measure_finds_the_crumpled_crater_of_the_squeezers_defaults()
    {
        // The squeezer's own defaults (a narrow 0.4-deep press, a slow return) crease any of our meshes.
        (WeldedSurface surface, VertexCacheFile.Contents cache, _) = Toy(0);
        DentFigures f = DentReport.Measure(surface, cache, new Dictionary<string, object>(), DentGesture.OneFinger, 1f / 60f);
        Assert.True(f.Held.P99Growth > 40f, $"p99 {f.Held.P99Growth:0.0}°");
        Assert.True(f.SpringBackSeconds is null or > 4f, $"back in {f.SpringBackSeconds} s");
    }

    [Fact]
    public void Seams_are_shared_edges_so_a_closed_toy_has_every_edge_paired()
    {
        (WeldedSurface surface, _, _) = Toy(0);
        Assert.Equal(surface.Triangles.Length / 2, surface.Edges.Length);
        Assert.Equal(surface.Rest.Length, surface.Edges.Length - surface.Triangles.Length / 3 + 2); // Euler: V − E + F = 2
    }

    [Fact]
    public void The_verb_prints_a_line_per_gesture_and_takes_catalogue_settings_and_overrides()
    {
        (int code, string output, string error) = ConsoleCapture.RunWithOutput(() => new DentReportCommand().Run(["--toy", "0", "--set", "returnSpeed=6"]));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("returnSpeed=6", output, StringComparison.Ordinal);
        Assert.Contains("pressureRadius=", output, StringComparison.Ordinal);
        foreach (string label in new[] { "one finger", "four fingers", "one-finger drag" })
        {
            Assert.Contains(output.Split('\n'), l => l.StartsWith(label, StringComparison.Ordinal) && l.Contains(" %", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("--toy", "1")]
    [InlineData("--toy", "99")]
    [InlineData("--set", "pressureRadius=wide")]
    [InlineData("--set", "noSuchSetting=1")]
    [InlineData("model.glb")]
    public void Bad_input_is_exit_code_2_with_a_reason(params string[] args)
    {
        (int code, string error) = ConsoleCapture.Run(() => new DentReportCommand().Run(args));
        Assert.Equal(2, code);
        Assert.StartsWith("dent-report: ", error, StringComparison.Ordinal);
    }
}
