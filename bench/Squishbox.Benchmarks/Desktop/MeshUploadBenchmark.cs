using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Squishbox.Desktop.Demo;
using Squishbox.Desktop.Rendering;
using Squishbox.Platform;
using Mesh = Squishbox.Platform.Mesh;

namespace Squishbox.Benchmarks.Desktop;

/// <summary>
/// Cost per frame of a 40,000-vertex mesh whose positions and normals change every frame: marking it changed and
/// rewriting both GPU buffers in place. Needs a display (run under <c>xvfb-run -a</c> on a server).
/// </summary>
[MemoryDiagnoser]
public class MeshUploadBenchmark
{
    private Mesh mesh = null!;
    private GpuMesh gpu = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "bench");
        mesh = DemoSphere.Build(1f, 199, 199, 0f); // 200 × 200 = 40,000 vertices
        mesh.MarkDynamic();
        gpu = new GpuMesh(mesh);
    }

    [Benchmark]
    public int RewritePositionsAndNormals()
    {
        Vec3[] p = mesh.vertices;
        p[0] = p[0] * 1.0001f; // a real write, as a squeezed toy makes
        mesh.MarkChanged();
        gpu.Refresh();
        return gpu.UploadedVersion;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        gpu.Dispose();
        Raylib.CloseWindow();
    }
}
