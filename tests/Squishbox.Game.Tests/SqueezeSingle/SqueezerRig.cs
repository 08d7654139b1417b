using Squishbox.Game.Marks;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.SqueezeSingle;

/// <summary>A headless host with a squeezer on a mesh made of given points, a decal drawer and a pressure pattern.</summary>
public sealed class SqueezerRig : IDisposable
{
    public SqueezerRig()
    {
        Services = HeadlessServices.Create();
        Host = new GameHost(Services, AssetLocator.RepoAssets(), [GameAssembly.Assembly]);
    }

    public EngineServices Services { get; }

    public GameHost Host { get; }

    public MemoryLog Log => (MemoryLog)Services.Log;

    /// <summary>A texture whose every texel has the given red (0–255).</summary>
    public static Texture Uniform(int w, int h, byte red)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = red;
            px[i * 4 + 3] = 255;
        }

        return new Texture(w, h, px, "pattern");
    }

    /// <summary>A texture with the given reds, listed row by row from the bottom row up.</summary>
    public static Texture FromReds(int w, int h, params byte[] reds)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = reds[i];
            px[i * 4 + 3] = 255;
        }

        return new Texture(w, h, px, "pattern");
    }

    /// <summary>The scene's decal drawer, when the rig made one.</summary>
    public DecalDrawer? Drawer { get; private set; }

    /// <summary>Every decal request queued so far, frame by frame (read after each <see cref="Frame"/>).</summary>
    public List<(Vec3 Position, Mat4 NormalMatrix, float Power)> Draws { get; } = [];

    /// <summary>Runs a frame and keeps the decal requests queued in it (the drawer updates first, so they wait for the next frame).</summary>
    public void Frame(float dt = 0.02f)
    {
        Host.RunFrame(dt);
        if (Drawer != null)
        {
            Draws.AddRange(Drawer.decalsData.Select(d => (d.position, d.normalMatrix, d.power)));
        }
    }

    public static Mesh Points(params Vec3[] points) => new() { name = "points", vertices = points };

    /// <summary>Builds the squeezer; <paramref name="configure"/> runs on its settings before it is created.</summary>
    public Squeezer Make(Mesh mesh, Texture? pattern, bool withDrawer = true, Action<Squeezer>? configure = null)
    {
        DecalDrawer? drawer = withDrawer ? new SceneObject("decals").AddComponent<DecalDrawer>() : null;
        if (drawer != null)
        {
            drawer.decalShader = new Shader("decal");
            Drawer = drawer;
        }

        var o = new SceneObject("toy");
        o.SetActive(false);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        Squeezer s = o.AddComponent<Squeezer>();
        s.pressureTexture = pattern;
        s.decalDrawer = drawer;
        configure?.Invoke(s);
        o.SetActive(true);
        return s;
    }

    public void Dispose() => Host.Dispose();
}
