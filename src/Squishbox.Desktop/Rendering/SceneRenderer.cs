using Raylib_cs;
using Transform = Squishbox.Platform.Transform;
using Squishbox.Desktop.Native;
using Squishbox.Desktop.UI;
using Squishbox.Desktop.Window;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;
using PMaterial = Squishbox.Platform.Material;
using PMesh = Squishbox.Platform.Mesh;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// Draws a frame of the world into the game's frame: the background gradient, the main camera's view of every
/// live mesh renderer, skinned renderer and this frame's queued draws on a layer the camera's culling mask shows
/// (opaque ones first, then transparent ones blended, by alpha or added as light; within each pass lower layers first, opaque draws of a
/// layer in submission order, transparent ones back to front), then the interface and whatever overlays the window
/// adds. Main thread only.
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IDisposable
{
    /// <summary>What a renderer without a material draws with: the default toy shader in white.</summary>
    private static readonly PMaterial DefaultMaterial = new(new Platform.Shader(ShaderLibrary.DefaultName));

    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly SceneLighting lighting = new();
    private readonly ShaderLibrary shaders;
    private readonly TextureCache textures = new();
    private readonly GpuMeshCache meshes = new();
    private readonly UiRenderer ui;
    private readonly FrameTarget target;
    private readonly GpuPreload preload;
    private long frame;
    private int mask = -1;

    public SceneRenderer(string assetsRoot, FrameTarget target)
    {
        string shaderFolder = Path.Combine(assetsRoot, "shaders");
        shaders = new ShaderLibrary(shaderFolder);
        ui = new UiRenderer(shaderFolder, Path.Combine(assetsRoot, "fonts", "Quicksand-Bold.ttf"), textures);
        this.target = target;
        preload = new GpuPreload(meshes, textures);
    }

    /// <summary>The letterbox layout of the frame being drawn (set by the window before each frame).</summary>
    public FrameLayout Layout { get; set; } = FrameLayout.Fit(1080, 1920);

    /// <summary>A small shift of the view in frame pixels (the haptic shake).</summary>
    public Vec2 ViewShift { get; set; }

    public UiRenderer Ui => ui;

    public GpuMeshCache Meshes => meshes;

    /// <summary>Drawn last inside the frame (markers of pinned fingers, the controls and quit overlays).</summary>
    public event Action<FrameLayout, UiRenderer>? Overlay;

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        frame++;
        (Platform.Color top, Platform.Color bottom) = Backdrop.For(world.ActiveSceneIndex);
        Backdrop.DrawBars(Layout, top, bottom);
        target.Begin(Layout);
        Raylib.DrawRectangleGradientV(0, 0, Layout.Width, Layout.Height, RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(bottom));

        Camera? cam = Camera.main;
        if (cam != null)
        {
            Draw3D(world, cam, top, bottom);
            target.Use2D();
        }

        ui.Draw(world, target);
        Overlay?.Invoke(Layout, ui);
        target.End();

        // What hidden objects will draw later goes up to the GPU now, a little each frame.
        preload.Step(world);
        meshes.EndFrame();
    }

    private void Draw3D(World world, Camera cam, Platform.Color sky, Platform.Color ground)
    {
        Transform ct = cam.transform;
        float aspect = Layout.Width / (float)Math.Max(1, Layout.Height);
        Mat4 proj = ViewMatrices.Projection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        if (ViewShift != default)
        {
            proj = ViewMatrices.Shifted(proj, ViewShift.x, ViewShift.y, Layout.Width, Layout.Height);
        }

        Mat4 view = ViewMatrices.View(ct.position, ct.rotation);
        lighting.Fill(world, ct.position, sky, ground);
        Collect(world, ct.position, cam.cullingMask);
        opaque.Sort(DrawOrder.Opaque);
        transparent.Sort(DrawOrder.Transparent);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        foreach (DrawItem d in opaque)
        {
            DrawOne(d);
        }

        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (DrawItem d in transparent)
            {
                Rlgl.SetBlendMode(d.Material.shader.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawOne(d);
            }

            Rlgl.SetBlendMode(BlendMode.Alpha);

            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableDepthTest();
    }

    private void DrawOne(in DrawItem d)
    {
        ShaderProgram? program = shaders.Get(d.Material.shader.name);
        GpuMesh? gpu = meshes.Get(d.Mesh);
        if (program == null || gpu == null)
        {
            return;
        }

        program.SetScene(lighting, frame);
        Raylib_cs.Material m = program.Apply(d.Material, textures);
        gpu.Draw(m, RaylibConvert.ToRaylib(d.Model));
    }

    /// <summary>Every live renderer's mesh and this frame's queued draws, sorted into opaque and transparent.</summary>
    private void Collect(World world, Vec3 eye, int cullingMask)
    {
        mask = cullingMask;
        opaque.Clear();
        transparent.Clear();
        ListView<SceneObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            MeshRenderer? mr = o.GetComponent<MeshRenderer>();
            if (mr != null && mr.enabled && o.GetComponent<MeshFilter>()?.DrawnMesh is PMesh mesh)
            {
                Add(mesh, o.transform.localToWorldMatrix, mr.DrawnMaterial ?? DefaultMaterial, o.layer, eye);
            }

            SkinnedMeshRenderer? sr = o.GetComponent<SkinnedMeshRenderer>();
            if (sr != null && sr.enabled && sr.DeformedMesh() is PMesh smesh)
            {
                Add(smesh, o.transform.localToWorldMatrix, sr.DrawnMaterial ?? DefaultMaterial, o.layer, eye);
            }
        }

        foreach (DrawRequest r in world.DrawQueue)
        {
            Add(r.Mesh, r.Transform, r.Material, r.Layer, eye);
        }
    }

    private void Add(PMesh mesh, Mat4 model, PMaterial material, int layer, Vec3 eye)
    {
        if (!Camera.ShowsLayer(mask, layer))
        {
            return;
        }

        if (material.shader.Transparent)
        {
            Vec3 centre = model.MultiplyPoint3x4(mesh.bounds.center);
            transparent.Add(new DrawItem(mesh, model, material, layer, transparent.Count, (centre - eye).sqrMagnitude));
        }
        else
        {
            opaque.Add(new DrawItem(mesh, model, material, layer, opaque.Count, 0));
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        ui.Dispose();
        shaders.Dispose();
        textures.Dispose();
    }

}
