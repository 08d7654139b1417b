using Squishbox.Platform;

namespace Squishbox.Game.Marks;

/// <summary>
/// Shows pressure points: every frame draws its mesh once with the base material, then once more for every point
/// queued since the last frame, each with its own copy of the marker material. Scene events call its operations.
/// </summary>
public sealed class VertexDrawer : Component
{
    public Material? initMaterial;
    public Material? mat;
    public Mesh? mesh;

    [NotSetting]
    public int layer { get; private set; }

    [NotSetting]
    public List<VertexDrawData> vertexData { get; } = [];

    protected override void OnCreate() => layer = gameObject.layer;

    /// <summary>Queues a marker; its material copy keeps the marker size in force now.</summary>
    public void AddPressure(Vec3 position, Vec3 normal)
    {
        if (mat == null)
        {
            return;
        }

        vertexData.Add(new VertexDrawData { position = position, normal = normal, material = new Material(mat) });
    }

    /// <summary>Sets the marker size of the template; markers queued earlier keep theirs.</summary>
    public void SetSize(float size) => mat?.SetFloat("_DecalSize", size);

    protected override void OnUpdate()
    {
        if (mesh != null)
        {
            if (initMaterial != null)
            {
                Graphics.DrawMesh(mesh, Mat4.identity, initMaterial, layer);
            }

            foreach (VertexDrawData d in vertexData)
            {
                d.material.SetVector("_Position", new Vec4(d.position.x, d.position.y, d.position.z, 0f));
                d.material.SetVector("_Normal", new Vec4(d.normal.x, d.normal.y, d.normal.z, 0f));
                Graphics.DrawMesh(mesh, Mat4.identity, d.material, layer);
            }
        }

        vertexData.Clear();
    }
}
