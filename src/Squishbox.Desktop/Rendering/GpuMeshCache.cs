using PMesh = Squishbox.Platform.Mesh;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Every mesh drawn so far, uploaded once and refreshed in place. Meshes not drawn for a while are released (a
/// scene change leaves its meshes behind). Main thread only.
/// </summary>
public sealed class GpuMeshCache : IDisposable
{
    private const int IdleFramesBeforeRelease = 120;
    private readonly Dictionary<PMesh, (GpuMesh Gpu, long LastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> stale = [];
    private long frame;

    public int Count => meshes.Count;

    /// <summary>The GPU copy of a mesh, made or updated as needed; null for a mesh with nothing to draw.</summary>
    public GpuMesh? Get(PMesh mesh)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3)
        {
            return null;
        }

        if (meshes.TryGetValue(mesh, out (GpuMesh Gpu, long LastUsed) entry))
        {
            if (!entry.Gpu.FitsShape)
            {
                entry.Gpu.Dispose();
                entry.Gpu = new GpuMesh(mesh);
            }
            else
            {
                entry.Gpu.Refresh();
            }

            meshes[mesh] = (entry.Gpu, frame);
            return entry.Gpu;
        }

        var gpu = new GpuMesh(mesh);
        meshes[mesh] = (gpu, frame);
        return gpu;
    }

    /// <summary>Whether the mesh is on the GPU already.</summary>
    public bool Has(PMesh mesh) => meshes.ContainsKey(mesh);

    /// <summary>Keeps an uploaded mesh that is not drawn this frame (a hidden object's) from being released.</summary>
    public void Keep(PMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out (GpuMesh Gpu, long LastUsed) entry))
        {
            meshes[mesh] = (entry.Gpu, frame);
        }
    }

    /// <summary>Ends a frame: releases meshes that have not been drawn (or kept) for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        stale.Clear();
        foreach (KeyValuePair<PMesh, (GpuMesh Gpu, long LastUsed)> kv in meshes)
        {
            if (frame - kv.Value.LastUsed > IdleFramesBeforeRelease)
            {
                stale.Add(kv.Key);
            }
        }

        foreach (PMesh m in stale)
        {
            meshes[m].Gpu.Dispose();
            meshes.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach ((GpuMesh gpu, long _) in meshes.Values)
        {
            gpu.Dispose();
        }

        meshes.Clear();
    }
}
