namespace Squishbox.Platform;

/// <summary>
/// A perspective camera looking along its object's +z with +y up. Screen points are pixels with the origin at the
/// bottom left of the game's frame; the aspect comes from the screen size.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.01f;
    public float farClipPlane = 1000f;

    /// <summary>Clear colour behind the scene (the backgrounds are drawn over it).</summary>
    public Color backgroundColor = Color.FromHex("#E6F0FF");

    /// <summary>The layers this camera draws, one bit per layer 0..31 (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>Whether a mask shows a layer; layers outside 0..31 are always shown.</summary>
    public static bool ShowsLayer(int mask, int layer) => layer is < 0 or > 31 || (mask & (1 << layer)) != 0;

    /// <summary>The first live camera on an object tagged "MainCamera", else the first live camera.</summary>
    public static Camera? main
    {
        get
        {
            // Walks the objects in place: game code asks for the main camera every frame, so nothing is allocated here.
            Camera? first = null;
            foreach (SceneObject o in World.Current.Objects)
            {
                if (o.IsDestroyed || !o.activeInHierarchy)
                {
                    continue;
                }

                foreach (Component comp in o.Components)
                {
                    if (comp is not Camera c || c.IsDestroyed || !c.enabled)
                    {
                        continue;
                    }

                    if (o.tag == "MainCamera")
                    {
                        return c;
                    }

                    first ??= c;
                }
            }

            return first;
        }
    }

    public static float Aspect => Screen.height == 0 ? 1f : Screen.width / (float)Screen.height;

    /// <summary>World to camera space (camera at the origin looking along +z).</summary>
    public Mat4 worldToCameraMatrix => Mat4.TRS(transform.position, transform.rotation, Vec3.one).inverse;

    public Mat4 projectionMatrix => Mat4.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixels (x, y from the bottom left) and the depth along the view axis (z) of a world point.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 c = worldToCameraMatrix.MultiplyPoint3x4(world);
        float t = MathF.Tan(fieldOfView * Quat.Deg2Rad * 0.5f);
        if (MathF.Abs(c.z) < 1e-9f)
        {
            return new Vec3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
        }

        float nx = c.x / (c.z * t * Aspect);
        float ny = c.y / (c.z * t);
        return new Vec3((nx + 1f) * 0.5f * Screen.width, (ny + 1f) * 0.5f * Screen.height, c.z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vec2 screen)
    {
        float t = MathF.Tan(fieldOfView * Quat.Deg2Rad * 0.5f);
        float nx = screen.x / Math.Max(1, Screen.width) * 2f - 1f;
        float ny = screen.y / Math.Max(1, Screen.height) * 2f - 1f;
        var dirCam = new Vec3(nx * t * Aspect, ny * t, 1f);
        Vec3 dir = (transform.rotation * dirCam).normalized;
        return new Ray(transform.position, dir);
    }
}

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light: directional lights shine along their object's +z.</summary>
public sealed class Light : Component
{
    public LightType lightType = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;
}
