using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>
/// Draws the scene's pressure marks. Callers queue requests with <see cref="DrawDecal"/>; once per frame every queued
/// request is drawn once, as a further draw of <see cref="mesh"/> with a material of its own, and the queue is emptied.
/// A mark that is to stay must be requested again every frame. The requests' materials come from two pools that take
/// turns frame by frame: a material is handed out again only once the frame that drew it has been rendered, so a held
/// finger allocates nothing.
/// </summary>
/// <remarks>
/// Marks are given in the squeezed toy's local space, so they are drawn in the toy's frame: when an active object in
/// the scene shows <see cref="mesh"/>, the drawer draws that object's current (dented) mesh with the object's
/// transform, so the mark stays on the surface under the finger while the toy dents, turns or is scaled. With no
/// such object it draws <see cref="mesh"/> at its own <see cref="position"/> and <see cref="rotation"/>, unit scale.
/// </remarks>
public sealed class DecalDrawer : Component
{
    public Shader? decalShader;
    public Mesh? mesh;
    public Texture? decalTexture;
    public Vec3 position;
    public Vec3 rotation;

    /// <summary>Render layer of the draws: the layer of the drawer's object, taken when it is created.</summary>
    [NotSetting]
    public int layer { get; private set; }

    /// <summary>Requests not yet drawn, in the order they were queued.</summary>
    [NotSetting]
    public List<DecalDrawData> decalsData { get; } = [];

    /// <summary>Mark size handed to each new request, in the squeezed object's local units.</summary>
    public float size;

    private MeshFilter? shownBy;

    // The materials of the requests since the last drawing pass, and those of the pass before (its draws may still be
    // waiting for the renderer when new requests come in the same frame).
    private List<Material> filling = [];
    private List<Material> drawing = [];
    private int handedOut;

    protected override void OnCreate() => layer = gameObject.layer;

    /// <summary>Queues one mark for the next drawing pass; the size in force now is the one drawn.</summary>
    public void DrawDecal(Vec3 position, Mat4 normalMatrix, float power)
    {
        if (decalShader == null)
        {
            return;
        }

        Material material;
        if (handedOut < filling.Count && filling[handedOut].shader == decalShader)
        {
            material = filling[handedOut];
        }
        else
        {
            material = new Material(decalShader);
            if (handedOut < filling.Count)
            {
                filling[handedOut] = material;
            }
            else
            {
                filling.Add(material);
            }
        }

        handedOut++;
        material.SetTexture("_MainTex", decalTexture);
        material.SetFloat("_DecalSize", size);
        decalsData.Add(new DecalDrawData { position = position, normalMatrix = normalMatrix, power = power, material = material });
    }

    public void SetSize(float size) => this.size = size;

    protected override void OnUpdate()
    {
        // Nothing to draw: no need to look for the toy that shows the mesh.
        if (mesh != null && decalsData.Count > 0)
        {
            (Mesh drawn, Mat4 frame) = Frame();
            foreach (DecalDrawData d in decalsData)
            {
                d.material.SetVector("_MousePosition", new Vec4(d.position.x, d.position.y, d.position.z, 0f));
                d.material.SetFloat("_DecalPower", d.power);
                d.material.SetMatrix("_NormalMatrix", d.normalMatrix);
                Graphics.DrawMesh(drawn, frame, d.material, layer);
            }
        }

        decalsData.Clear();
        (filling, drawing) = (drawing, filling);
        handedOut = 0;
    }

    /// <summary>The mesh to draw and the frame to draw it in: the toy that shows <see cref="mesh"/>, else the drawer's own pose.</summary>
    private (Mesh Mesh, Mat4 Frame) Frame()
    {
        if (shownBy == null || !shownBy.isActiveAndEnabled || !Shows(shownBy, mesh!))
        {
            shownBy = null;
            foreach (MeshFilter f in SceneObject.FindObjectsOfType<MeshFilter>())
            {
                if (Shows(f, mesh!))
                {
                    shownBy = f;
                    break;
                }
            }
        }

        if (shownBy?.DrawnMesh is { } current)
        {
            return (current, shownBy.transform.localToWorldMatrix);
        }

        return (mesh!, Mat4.TRS(position, Quat.Euler(rotation), Vec3.one));
    }

    private static bool Shows(MeshFilter f, Mesh m) =>
        f.sharedMesh == m || (m.AssetPath.Length > 0 && f.sharedMesh != null && f.sharedMesh.AssetPath == m.AssetPath);
}
