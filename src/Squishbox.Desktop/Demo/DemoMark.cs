using Squishbox.Game.Marks;
using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Desktop.Demo;

/// <summary>
/// For demo and test scenes: queues one pressure mark on <see cref="drawer"/> every frame, at the vertex of the
/// drawer's mesh that lies farthest along <see cref="direction"/> (toy-local), oriented along that vertex's normal.
/// Scripts call <see cref="Show"/> to bring it up to full strength and <see cref="Skew"/> to hand the shader a
/// matrix that squeezes the mark's across-x (which shows whether matrices reach the shader unflipped).
/// </summary>
public sealed class DemoMark : Component
{
    public DecalDrawer? drawer;

    /// <summary>Toy-local direction the mark is put towards.</summary>
    public Vec3 direction = Vec3.back;

    /// <summary>Strength handed to each request (0 hides the mark).</summary>
    public float power;

    private bool skewed;

    /// <summary>How many times the mark's frame is squeezed across its x by <see cref="Skew"/>.</summary>
    public const float SkewFactor = 6f;

    public void Show() => power = 1f;

    public void Skew() => skewed = true;

    /// <summary>The mesh vertex farthest along <paramref name="towards"/>, and its normal.</summary>
    public static (Vec3 Point, Vec3 Normal) SurfacePoint(Mesh mesh, Vec3 towards)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int best = 0;
        for (int i = 1; i < mesh.vertexCount; i++)
        {
            if (Vec3.Dot(mesh.vertices[i], towards) > Vec3.Dot(mesh.vertices[best], towards))
            {
                best = i;
            }
        }

        return (mesh.vertices[best], mesh.normals.Length > best ? mesh.normals[best] : towards.normalized);
    }

    /// <summary>
    /// The matrix handed to the shader: the mark's frame (rows across, across, normal), or with <see cref="Skew"/>
    /// that frame with the across-x distance added into the normal row, <see cref="SkewFactor"/> times over, so only
    /// a narrow strip stays within the mark's depth.
    /// </summary>
    public static Mat4 MarkMatrix(Vec3 normal, bool skew)
    {
        Mat4 m = Squeezer.CreateTransitionMatrix(normal);
        if (skew)
        {
            Vec4 across = m.GetRow(0), n = m.GetRow(2);
            m.SetRow(2, n + across * SkewFactor);
        }

        return m;
    }

    protected override void OnUpdate()
    {
        if (drawer?.mesh == null)
        {
            return;
        }

        (Vec3 point, Vec3 normal) = SurfacePoint(drawer.mesh, direction);
        drawer.DrawDecal(point, MarkMatrix(normal, skewed), power);
    }
}
