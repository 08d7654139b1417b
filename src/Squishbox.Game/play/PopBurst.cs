using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// What a popped bubble does besides its blend-in: its dome squashes flat at once and springs back with a little
/// overshoot, and a few soft beads of its colour burst out over the board and shrink away. Both start in the frame
/// of the tap (the blend-in's tween writes its start value in that frame, so without this the frame shows nothing).
/// The squash scales the bubble's own object and ends exactly on its scale; the beads are drawn each frame and own
/// no scene object. Main thread.
/// </summary>
public static class PopBurst
{
    /// <summary>How long the beads fly, seconds; the squash takes the first two thirds of it.</summary>
    public const float Duration = 0.45f;

    /// <summary>Beads per pop.</summary>
    public const int Beads = 6;

    /// <summary>How much flatter and wider the dome is at a squash of 1 (the squash peaks at about 0.55).</summary>
    public const float Flatten = 0.8f, Widen = 0.25f;

    private static Mesh? bead;
    private static readonly Shader FallbackShader = new("toy");
    private static Material? lastBeadMaterial;

    /// <summary>Starts the squash and the beads on a bubble (its dome along its local z, on a skinned mesh).</summary>
    public static void Play(SceneObject bubble)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        Transform t = bubble.transform;
        Vec3 scale = t.localScale;
        SkinnedMeshRenderer? skin = bubble.GetComponent<SkinnedMeshRenderer>();
        Bounds bounds = skin?.sharedMesh?.bounds ?? new Bounds(Vec3.zero, new Vec3(0.5f, 0.5f, 0.25f));
        float radius = MathF.Max(bounds.extents.x, bounds.extents.y);
        float rise = bounds.center.z < 0 ? -1f : 1f;
        Mat4 frame = t.localToWorldMatrix;
        Material material = BeadMaterial(skin);
        int layer = bubble.layer;

        // A fixed turn per bubble (from where it stands), so neighbouring pops do not burst alike.
        Vec3 at = t.position;
        float turn = (at.x * 73.1f + at.y * 31.7f + at.z * 17.3f) % (2 * MathF.PI);

        void Apply(float progress)
        {
            float squash = Squash(progress);
            t.localScale = progress >= 1f ? scale : new Vec3(scale.x * (1 + Widen * squash), scale.y * (1 + Widen * squash), scale.z * (1 - Flatten * squash));
            if (progress < 1f)
            {
                DrawBeads(progress, frame, radius, rise, turn, material, layer);
            }
        }

        // A tween writes its start in the frame it starts in (after the frame's updates, before drawing).
        Tweens.Progress(bubble, Duration, Apply).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The squash at progress 0..1 of <see cref="Duration"/>: 0.35 in the tap's frame, at its deepest (about 0.55)
    /// some 35 ms later, through 0 after 0.12 s into a small overshoot (the dome a little taller), and exactly 0 from
    /// two thirds of the way on.
    /// </summary>
    public static float Squash(float progress)
    {
        float s = Math.Clamp(progress * 1.5f, 0f, 1f);
        float down = 0.35f + 0.65f * MathF.Sin(MathF.Min(1f, s * 4f) * MathF.PI / 2);
        return down * MathF.Cos(s * MathF.PI * 1.25f) * (1 - s) * (1 - s);
    }

    private static void DrawBeads(float progress, Mat4 frame, float radius, float rise, float turn, Material material, int layer)
    {
        bead ??= Props.ProceduralSphere.Build(1f, 10, 6);
        float fly = 1 - (1 - progress) * (1 - progress);
        float size = radius * 0.24f * MathF.Pow(1 - progress, 1.2f);
        Vec3 beadScale = Vec3.one * (frame.MultiplyVector(Vec3.right).magnitude * size);
        for (int k = 0; k < Beads; k++)
        {
            float a = turn + k * (2 * MathF.PI / Beads) + 0.35f * MathF.Sin(k * 2.7f);
            float reach = radius * (0.6f + (1.3f + 0.3f * (k % 2)) * fly);
            var local = new Vec3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, rise * radius * (0.3f + 0.5f * fly));
            Vec3 world = frame.MultiplyPoint3x4(local);
            Graphics.DrawMesh(bead, Mat4.TRS(world, Quat.identity, beadScale), material, layer);
        }
    }

    // The bubble's colour, lightened: the beads read as soft bits of the same silicone.
    private static Material BeadMaterial(SkinnedMeshRenderer? skin)
    {
        Material? source = skin?.DrawnMaterial;
        Color c = source?.color ?? Color.white;
        Color[] colours = skin?.sharedMesh?.colors ?? [];
        if (colours.Length > 0)
        {
            Color v = colours[0];
            c = new Color(c.r * v.r, c.g * v.g, c.b * v.b, 1f);
        }

        // The bubbles of a board share their colour: a drag that pops one a frame reuses the last pop's material.
        Shader shader = source?.shader ?? FallbackShader;
        Color tint = Color.Lerp(c, Color.white, 0.25f);
        Material? last = lastBeadMaterial;
        if (last == null || !ReferenceEquals(last.shader, shader) || last.color != tint)
        {
            last = new Material(shader) { color = tint };
            lastBeadMaterial = last;
        }

        return last;
    }
}
