using Squishbox.Game.Marks;
using Squishbox.Platform;

namespace Squishbox.Game.SqueezeSingle;

/// <summary>
/// The older, single-threaded squeeze component. It deforms its own copy of its object's mesh on the main thread:
/// pressure points reported for one frame each (<see cref="AddPressure"/>) push the vertices inside a disc towards
/// depths read from a pressure pattern texture, every vertex relaxes back, displacements are capped, and the mesh is
/// rewritten every frame. No game code drives it; its public operations are for events bound in scene data.
/// </summary>
public sealed partial class Squeezer : Component
{
    /// <summary>Rate, per second, at which a pressed vertex closes the gap to its target depth.</summary>
    public float pressureSpeed = 5f;

    /// <summary>Rate, per second, at which every vertex relaxes towards its rest position.</summary>
    public float returnSpeed = 1f;

    /// <summary>Radius of the pressed disc around a pressure point, in the object's local units.</summary>
    public float pressureRadius = 0.2f;

    /// <summary>Depth scale of the pressure pattern (local units).</summary>
    public float pressureDeep = 0.4f;

    /// <summary>Largest displacement of a vertex from its rest position (local units).</summary>
    public float maxMoveDistance = 0.4f;

    /// <summary>The pressure pattern: its red channel is the depth profile of one pressure point (0.5 = no displacement).</summary>
    public Texture? pressureTexture;

    /// <summary>The scene's decal drawer; its size is set at creation and the decal records are drawn through it.</summary>
    public DecalDrawer? decalDrawer;

    /// <summary>Decal size relative to <see cref="pressureRadius"/>.</summary>
    public float decalSizeMult = 1f;

    /// <summary>The audio source copied for every squeeze sound.</summary>
    public AudioSource? soundTemplate;

    /// <summary>Scale of the stereo pan of squeeze sounds.</summary>
    public float soundStereoPower = 1f;

    /// <summary>Strength of a decal once faded in.</summary>
    public float decalMaxAlpha = 1f;

    /// <summary>Fade-in time of a decal, seconds.</summary>
    public float decalAppearTime = 0.5f;

    /// <summary>Fade-out time of a fully shown decal, seconds.</summary>
    public float decalDisappearTime = 0.5f;

    /// <summary>The component's own writable copy of its object's mesh.</summary>
    [NotSetting]
    public Mesh? mesh;

    /// <summary>One record per mesh vertex, in the mesh's vertex order.</summary>
    [NotSetting]
    public VertexData[] vertices = [];

    /// <summary>Vertex normals of the previous frame's mesh write (the mesh's own normals before the first one).</summary>
    [NotSetting]
    public Vec3[] normals = [];

    /// <summary>The pressure pattern as target depths: [column, row], row 0 the texture's bottom row.</summary>
    [NotSetting]
    public float[,] pressurePower = new float[0, 0];

    /// <summary>(W, H): the pattern grid's size, the texture's width and height in pixels.</summary>
    [NotSetting]
    public (int W, int H) pressurePowerLenght;

    /// <summary>Number of pressure points queued for the next frame step, 0 to 4.</summary>
    [NotSetting]
    public int pressureIndex;

    /// <summary>The queued pressure points; only the first <see cref="pressureIndex"/> are live.</summary>
    [NotSetting]
    public PressureData[] pressures = new PressureData[4];

    private Vec3[] positions = [];
    private DecalDrawer? drawer;

    /// <summary>Whether creation found everything it needs; without it no frame step runs.</summary>
    public bool IsReady { get; private set; }

    protected override void OnCreate()
    {
        drawer = decalDrawer;
        if (pressureTexture == null || drawer == null)
        {
            string missing = pressureTexture == null && drawer == null ? "no pressure texture and no decal drawer"
                : pressureTexture == null ? "no pressure texture" : "no decal drawer";
            Log.Error($"Squeezer on '{transform.Path}': {missing}; it does nothing");
            return;
        }

        if (pressureTexture.width < 1 || pressureTexture.height < 1)
        {
            Log.Error($"Squeezer on '{transform.Path}': the pressure texture is empty; it does nothing");
            return;
        }

        Mesh? own = gameObject.GetComponent<MeshFilter>()?.mesh;
        if (own == null)
        {
            Log.Error($"Squeezer on '{transform.Path}': the object has no mesh; it does nothing");
            return;
        }

        ReadPattern(pressureTexture);
        mesh = own;
        mesh.MarkDynamic();
        drawer.SetSize(pressureRadius * decalSizeMult);
        BuildVertices();
        IsReady = true;
    }

    protected override void OnUpdate()
    {
        if (!IsReady)
        {
            return;
        }

        float dt = Time.deltaTime;
        UpdatePressurePoints(dt);
        UpdateToInit(dt);
        UpdateMaxDistance();
        UpdateVertices();
        DrawDecals();
    }

    private void ReadPattern(Texture texture)
    {
        int w = texture.width, h = texture.height;
        pressurePowerLenght = (w, h);
        pressurePower = new float[w, h];
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < h; j++)
            {
                pressurePower[i, j] = (texture.GetPixel(i, j).r - 0.5f) * pressureDeep;
            }
        }
    }

    private void BuildVertices()
    {
        Vec3[] src = mesh!.vertices;
        vertices = new VertexData[src.Length];
        positions = new Vec3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            vertices[i] = new VertexData { index = i, init = src[i], current = src[i] };
        }

        // Before the first write there are no recomputed normals: the facing test uses the mesh's own (none reads as facing nothing).
        normals = new Vec3[src.Length];
        Vec3[] own = mesh.normals;
        if (own.Length == src.Length)
        {
            Array.Copy(own, normals, own.Length);
        }
    }
}
