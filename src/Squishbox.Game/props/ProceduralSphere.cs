using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// Gives its object a UV sphere mesh when created (into its <see cref="MeshFilter"/>, added if missing), for props
/// and demo toys that have no model. Place it before components that read the mesh at creation.
/// </summary>
public sealed class ProceduralSphere : Component
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>Segments around the vertical axis (at least 3).</summary>
    public int longitude = 24;

    /// <summary>Rings from pole to pole (at least 2).</summary>
    public int latitude = 16;

    /// <summary>A UV sphere centred on the origin with outward normals and texture coordinates.</summary>
    public static Mesh Build(float radius, int longitude, int latitude)
    {
        int lon = Math.Max(3, longitude), lat = Math.Max(2, latitude);
        int n = (lon + 1) * (lat + 1);
        var positions = new Vec3[n];
        var normals = new Vec3[n];
        var uv = new Vec2[n];
        for (int j = 0; j <= lat; j++)
        {
            float theta = MathF.PI * j / lat;
            for (int i = 0; i <= lon; i++)
            {
                float phi = 2f * MathF.PI * i / lon;
                var dir = new Vec3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                int k = j * (lon + 1) + i;
                positions[k] = dir * radius;
                normals[k] = dir;
                uv[k] = new Vec2(i / (float)lon, 1f - j / (float)lat);
            }
        }

        var tris = new List<int>(lon * lat * 6);
        for (int j = 0; j < lat; j++)
        {
            for (int i = 0; i < lon; i++)
            {
                int a = j * (lon + 1) + i, b = a + 1, c = a + lon + 1, d = c + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        }

        var mesh = new Mesh { name = "sphere", vertices = positions, normals = normals, uv = uv, triangles = [.. tris] };
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }

    protected override void OnCreate()
    {
        MeshFilter filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = Build(radius, longitude, latitude);
    }
}
