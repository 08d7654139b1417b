using System.Diagnostics;
using Squishbox.Platform;
using PMaterial = Squishbox.Platform.Material;
using PMesh = Squishbox.Platform.Mesh;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Puts the meshes and textures of the scene's renderers and the pictures of its interface on the GPU before they are
/// first drawn (what a scene keeps hidden until later, such as the machine and the main panel behind the loading
/// panel), a few at a time within a small budget per frame, their mipmap levels made on another thread first, and
/// keeps the meshes there while their renderers live; so showing them later costs no upload. Main thread only (the
/// GL context's thread).
/// </summary>
public sealed class GpuPreload
{
    // Wall time a frame may spend uploading ahead, milliseconds; a single large item may overrun it once.
    private const double BudgetMs = 3;

    // How often every live renderer's upload is marked as kept, in frames (more often than the mesh cache releases).
    private const int KeepEvery = 30;

    private readonly GpuMeshCache meshes;
    private readonly TextureCache textures;
    private int objectCount = -1;
    private int sceneIndex = int.MinValue;
    private bool pending = true;
    private long frame;

    public GpuPreload(GpuMeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
    }

    /// <summary>Once a frame, after drawing: uploads what waits, within the budget, and keeps what is uploaded.</summary>
    public void Step(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frame++;
        ListView<SceneObject> objects = world.Objects;
        if (objects.Count != objectCount || world.ActiveSceneIndex != sceneIndex)
        {
            objectCount = objects.Count;
            sceneIndex = world.ActiveSceneIndex;
            pending = true;
        }

        if (!pending && frame % KeepEvery != 0)
        {
            return;
        }

        long started = Stopwatch.GetTimestamp();
        bool left = false;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || o.IsDestroyed)
            {
                continue;
            }

            bool inBudget = Stopwatch.GetElapsedTime(started).TotalMilliseconds < BudgetMs;
            if (o.GetComponent<MeshRenderer>() is { } mr && o.GetComponent<MeshFilter>()?.DrawnMesh is PMesh mesh)
            {
                left |= !Prepare(mesh, mr.DrawnMaterial, inBudget);
            }

            if (o.GetComponent<SkinnedMeshRenderer>() is { sharedMesh: PMesh shared } sr)
            {
                left |= !Prepare(shared, sr.DrawnMaterial, inBudget);
            }

            if (o.GetComponent<Image>()?.sprite?.texture is Texture picture)
            {
                left |= !PrepareTexture(picture, inBudget);
            }
        }

        pending = left;
    }

    // Uploads (when allowed) or keeps one renderer's mesh and textures; false when something is left to upload.
    private bool Prepare(PMesh mesh, PMaterial? material, bool upload)
    {
        bool done = true;
        if (meshes.Has(mesh))
        {
            meshes.Keep(mesh);
        }
        else if (upload)
        {
            meshes.Get(mesh);
        }
        else
        {
            done = false;
        }

        if (material == null)
        {
            return done;
        }

        // The main texture is one of these. Walked as the dictionary it is, so the walk makes no enumerator object
        // (this runs for every renderer on the frames that look for uploads).
        if (material.Textures is Dictionary<string, Texture?> all)
        {
            foreach (Texture? t in all.Values)
            {
                done &= PrepareTexture(t, upload);
            }
        }

        return done;
    }

    // A texture goes up once its mipmap levels are made (on another thread); false while it waits.
    private bool PrepareTexture(Texture? texture, bool upload)
    {
        if (textures.Has(texture))
        {
            return true;
        }

        if (!textures.Prepare(texture) || !upload)
        {
            return false;
        }

        textures.Get(texture);
        return true;
    }
}
