namespace Squishbox.Platform;

/// <summary>Holds the mesh of an object.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? instance;

    /// <summary>The shared mesh asset from scene data.</summary>
    public Mesh? sharedMesh;

    /// <summary>The object's own instance of the mesh, copied from <see cref="sharedMesh"/> on first use.</summary>
    [NotSetting]
    public Mesh? mesh
    {
        get
        {
            if (instance == null && sharedMesh != null)
            {
                instance = sharedMesh.Clone();
            }

            return instance ?? sharedMesh;
        }
        set => instance = value;
    }

    /// <summary>The mesh to draw: the instance if one was made, else the shared asset.</summary>
    public Mesh? DrawnMesh => instance ?? sharedMesh;
}

/// <summary>Base of mesh renderers: a material (shared asset, or the object's own copy once asked for) on the object's layer.</summary>
public abstract class Renderer : Component
{
    private Material? instance;

    /// <summary>The material asset from scene data.</summary>
    public Material? sharedMaterial;

    /// <summary>The object's own copy of the material, made on first use so that changes stay on this object.</summary>
    [NotSetting]
    public Material? material
    {
        get
        {
            if (instance == null && sharedMaterial != null)
            {
                instance = new Material(sharedMaterial);
            }

            return instance ?? sharedMaterial;
        }
        set => instance = value;
    }

    /// <summary>The material to draw with.</summary>
    public Material? DrawnMaterial => instance ?? sharedMaterial;

    public bool castShadows = true;
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh.</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>Draws a mesh with blend shapes; weights run from 0 to 100 per shape and are applied on the CPU.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] weights = [];
    private Mesh? deformed;
    private int deformedFor = -1;

    public Mesh? sharedMesh;

    public int WeightsVersion { get; private set; }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float value)
    {
        if (sharedMesh == null || index < 0 || index >= sharedMesh.blendShapeCount)
        {
            return;
        }

        if (weights.Length != sharedMesh.blendShapeCount)
        {
            Array.Resize(ref weights, sharedMesh.blendShapeCount);
        }

        if (weights[index] != value)
        {
            weights[index] = value;
            WeightsVersion++;
        }
    }

    /// <summary>The mesh with the current weights applied (a private copy, rebuilt when a weight changes).</summary>
    public Mesh? DeformedMesh()
    {
        if (sharedMesh == null)
        {
            return null;
        }

        bool any = false;
        foreach (float w in weights)
        {
            any |= w != 0;
        }

        if (!any)
        {
            return sharedMesh;
        }

        if (deformed == null)
        {
            deformed = sharedMesh.Clone();
            deformed.MarkDynamic();
        }

        if (deformedFor != WeightsVersion)
        {
            Vec3[] p = deformed.vertices;
            Vec3[] n = deformed.normals;
            Array.Copy(sharedMesh.vertices, p, p.Length);
            bool hasNormals = n.Length == p.Length && sharedMesh.normals.Length == p.Length;
            if (hasNormals)
            {
                Array.Copy(sharedMesh.normals, n, n.Length);
            }

            for (int s = 0; s < weights.Length; s++)
            {
                float w = weights[s] / 100f;
                if (w == 0)
                {
                    continue;
                }

                BlendShape shape = sharedMesh.BlendShapes[s];
                for (int i = 0; i < p.Length && i < shape.DeltaPositions.Length; i++)
                {
                    p[i] += shape.DeltaPositions[i] * w;
                }

                if (hasNormals)
                {
                    for (int i = 0; i < n.Length && i < shape.DeltaNormals.Length; i++)
                    {
                        n[i] += shape.DeltaNormals[i] * w;
                    }
                }
            }

            if (hasNormals)
            {
                for (int i = 0; i < n.Length; i++)
                {
                    n[i] = n[i].normalized;
                }
            }

            deformed.MarkChanged();
            deformedFor = WeightsVersion;
        }

        return deformed;
    }
}

/// <summary>One mesh submitted for this frame with a material on a layer, at a world transform.</summary>
public readonly record struct DrawRequest(Mesh Mesh, Mat4 Transform, Material Material, int Layer);

/// <summary>Submits meshes for the current frame (drawn after the scene's own renderers, then discarded).</summary>
public static class Graphics
{
    public static void DrawMesh(Mesh mesh, Vec3 position, Quat rotation, Material material, int layer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        World.Current.DrawQueue.Add(new DrawRequest(mesh, Mat4.TRS(position, rotation, Vec3.one), material, layer));
    }

    public static void DrawMesh(Mesh mesh, Mat4 matrix, Material material, int layer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        World.Current.DrawQueue.Add(new DrawRequest(mesh, matrix, material, layer));
    }
}
