using System.Numerics;
using Squishbox.Platform;

namespace Squishbox.Desktop.Rendering;

/// <summary>
/// The frame's light as the shaders take it, in world space: the camera position, two directional lights (towards
/// the light; colour × intensity) and the sky and ground ambient colours. Filled once per frame; no allocation.
/// </summary>
public sealed class SceneLighting
{
    public const int Count = 2;

    /// <summary>Key light from the upper left, in front of the toy (towards the light).</summary>
    public static readonly Vec3 DefaultKeyTowards = new Vec3(-0.55f, 0.65f, -0.52f).normalized;

    /// <summary>Cool fill from the right.</summary>
    public static readonly Vec3 DefaultFillTowards = new Vec3(0.8f, 0.15f, -0.58f).normalized;

    public static readonly Color KeyColor = Color.FromHex("#FFF1E0");
    public static readonly Color FillColor = Color.FromHex("#CFE0FF");

    public Vector3 ViewPosition { get; set; }

    public Vector3[] Directions { get; } = new Vector3[Count];

    public Vector3[] Colors { get; } = new Vector3[Count];

    public Vector3 Sky { get; set; }

    public Vector3 Ground { get; set; }

    /// <summary>
    /// Takes the scene's directional lights: the first is the key, the second (if any) the fill. Without a second
    /// light the fill is a cool light from the right at a third of the key's strength; without any, both are the
    /// defaults above.
    /// </summary>
    public void Fill(World world, Vec3 viewPosition, Color sky, Color ground)
    {
        ArgumentNullException.ThrowIfNull(world);
        ViewPosition = new Vector3(viewPosition.x, viewPosition.y, viewPosition.z);
        Sky = new Vector3(sky.r, sky.g, sky.b);
        Ground = new Vector3(ground.r, ground.g, ground.b);
        int n = 0;
        float keyIntensity = 1f;
        foreach (SceneObject o in world.Objects)
        {
            if (n >= Count || o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            Light? l = o.GetComponent<Light>();
            if (l == null || !l.enabled || l.lightType != LightType.Directional)
            {
                continue;
            }

            Vec3 towards = -(o.transform.rotation * Vec3.forward);
            Set(n, towards, l.color, l.intensity);
            if (n == 0)
            {
                keyIntensity = l.intensity;
            }

            n++;
        }

        if (n == 0)
        {
            Set(0, DefaultKeyTowards, KeyColor, 1f);
            n = 1;
        }

        if (n == 1)
        {
            Set(1, DefaultFillTowards, FillColor, keyIntensity / 3f);
        }
    }

    private void Set(int i, Vec3 towards, Color c, float intensity)
    {
        Directions[i] = new Vector3(towards.x, towards.y, towards.z);
        Colors[i] = new Vector3(c.r * intensity, c.g * intensity, c.b * intensity);
    }
}
