using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>
/// Presses a <see cref="Squeezer"/> once every frame at a point of the toy (demo and picture scenes), and optionally
/// keeps a glowing pressure mark there. <see cref="Release"/> lets go for good.
/// </summary>
public sealed class SqueezePresser : Component
{
    /// <summary>The toy pressed.</summary>
    public Squeezer? target;

    /// <summary>Pressed point in the toy's local space.</summary>
    public Vec3 point = new(0, 0, -0.5f);

    /// <summary>Pressing direction in the toy's local space, from the presser into the surface.</summary>
    public Vec3 direction = Vec3.forward;

    /// <summary>Also keep a pressure mark on the pressed point, drawn by the toy's decal drawer.</summary>
    public bool mark;

    private Squeezer.Decal? shown;
    private bool released;

    /// <summary>Stops pressing (the toy relaxes back) and fades the mark out. Main thread.</summary>
    public void Release()
    {
        released = true;
        if (shown != null && target != null)
        {
            target.RemoveDecal(shown);
        }

        shown = null;
    }

    protected override void OnStart()
    {
        if (!mark || released || target == null || !target.IsReady || target.decalDrawer is not { } drawer)
        {
            return;
        }

        // The drawer draws marks on the mesh it is given; a procedural toy has no mesh asset to name in scene data.
        drawer.mesh ??= target.GetComponent<MeshFilter>()?.sharedMesh;
        Transform t = target.transform;
        shown = new Squeezer.Decal { position = t.TransformPoint(point), normal = t.TransformDirection(direction) };
        target.AddDecal(shown);
    }

    protected override void OnUpdate()
    {
        if (target == null || released)
        {
            return;
        }

        Transform t = target.transform;
        target.AddPressure(t.TransformPoint(point), t.TransformDirection(direction));
    }
}
