using Squishbox.Platform;

namespace Squishbox.Desktop.Demo;

/// <summary>
/// A UV sphere made in code for demo and test scenes (there are no models yet): it fills its object's mesh
/// filter, or skinned renderer, when created. Blend shape 0 ("stretch") pulls the sphere out sideways by
/// <see cref="stretch"/> of its radius at weight 100.
/// </summary>
public sealed class DemoSphere : Component
{
    public float radius = 0.5f;
    public int rings = 48;
    public int segments = 64;
    public float stretch = 0.6f;

    /// <summary>Marks the mesh dynamic and rewrites its positions every frame (a stand-in for a squeezed toy).</summary>
    public bool wobble;

    private Mesh? mesh;
    private Vec3[] rest = [];

    protected override void OnCreate()
    {
        mesh = Build(radius, Math.Max(3, rings), Math.Max(3, segments), stretch);
        if (GetComponent<SkinnedMeshRenderer>() is SkinnedMeshRenderer smr)
        {
            smr.sharedMesh = mesh;
        }
        else
        {
            MeshFilter mf = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
            mf.sharedMesh = mesh;
        }

        if (wobble)
        {
            mesh.MarkDynamic();
            rest = (Vec3[])mesh.vertices.Clone();
        }
    }

    protected override void OnUpdate()
    {
        if (!wobble || mesh == null)
        {
            return;
        }

        Vec3[] p = mesh.vertices;
        float t = Time.time;
        for (int i = 0; i < p.Length; i++)
        {
            Vec3 r = rest[i];
            float k = 1f + 0.06f * MathF.Sin(t * 6f + r.y * 9f);
            p[i] = new Vec3(r.x * k, r.y, r.z * k);
        }

        mesh.RecalculateNormals();
    }

    /// <summary>A sphere of <paramref name="rings"/> × <paramref name="segments"/> quads, clockwise front faces, UVs, and the stretch shape.</summary>
    public static Mesh Build(float radius, int rings, int segments, float stretch)
    {
        int cols = segments + 1;
        var pos = new Vec3[(rings + 1) * cols];
        var nor = new Vec3[pos.Length];
        var uv = new Vec2[pos.Length];
        var dp = new Vec3[pos.Length];
        var dn = new Vec3[pos.Length];
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vec3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                int i = r * cols + s;
                pos[i] = n * radius;
                nor[i] = n;
                uv[i] = new Vec2(u, 1f - v);
                dp[i] = new Vec3(n.x * radius * stretch, 0, 0);
            }
        }

        var tris = new List<int>(rings * segments * 6);
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
                // Seen from outside, (a, b, c) runs clockwise in our left-handed frame.
                tris.Add(a);
                tris.Add(b);
                tris.Add(c);
                tris.Add(b);
                tris.Add(d);
                tris.Add(c);
            }
        }

        var mesh = new Mesh { name = "sphere", vertices = pos, normals = nor, uv = uv, triangles = [.. tris] };
        mesh.BlendShapes.Add(new BlendShape("stretch", dp, dn));
        mesh.RecalculateBounds();
        return mesh;
    }
}
