using Squishbox.Forge.Simulate;
using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Dents;

/// <summary>What one gesture did to a toy.</summary>
/// <param name="Held">The dent's shape in the last frame before the fingers lift.</param>
/// <param name="WorstP99">The highest 99th percentile of the angle growth in any frame while the fingers were down.</param>
/// <param name="DepthShare">The dent depth at the lift as a share of the toy's size.</param>
/// <param name="SpringBackSeconds">Time from the lift until no point is further from rest than 1 % of that depth;
/// null when it takes longer than <see cref="DentReport.ReleaseSeconds"/>.</param>
public sealed record DentFigures(DentGesture Gesture, DentShape Held, float WorstP99, float DepthShare, float? SpringBackSeconds);

/// <summary>
/// Presses a toy through the real squeezer as a finger would, and measures the dent: the toy stands at the origin
/// at unit scale, front towards −z, and the camera looks at its middle along +z from in front, as in gallery play.
/// Fingers are aimed by rays from the camera at the toy's rest surface (what its collider holds), in its current
/// pose; a finger whose ray misses the toy while moving ends its touch, as the touch router does.
/// </summary>
public static class DentReport
{
    /// <summary>How long the fingers stay down, seconds.</summary>
    public const float HoldSeconds = 1f;

    /// <summary>How long the spring-back is followed after the lift, seconds.</summary>
    public const float ReleaseSeconds = 8f;

    /// <summary>The share of the dent depth within which the surface counts as back.</summary>
    public const float BackShare = 0.01f;

    /// <summary>Half the side of the four fingers' square, as a share of the toy's size.</summary>
    public const float FourFingerSpread = 0.12f;

    /// <summary>How far the drag moves the finger sideways, as a share of the toy's size, over <see cref="DragSeconds"/>.</summary>
    public const float DragDistance = 0.25f;

    /// <summary>The drag starts a quarter second after the press and lasts half a second; then the finger rests.</summary>
    public const float DragStart = 0.25f, DragSeconds = 0.5f;

    private const float CameraDistance = 9f, FieldOfView = 30f;
    private const int ScreenWidth = 1080, ScreenHeight = 1920;

    /// <summary>Runs <paramref name="gesture"/> on the toy with the given squeezer settings and frame time.</summary>
    public static DentFigures Measure(WeldedSurface surface, VertexCacheFile.Contents cache, IReadOnlyDictionary<string, object> settings, DentGesture gesture, float dt)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(settings);
        Vec3 eye = new(surface.Centre.x, surface.Centre.y, surface.Centre.z - CameraDistance);
        var scenario = new Scenario(settings, dt, new Pose(Vec3.zero, Vec3.zero), Vec3.one, new Pose(eye, Vec3.zero),
            FieldOfView, ScreenWidth, ScreenHeight, cache, []);
        string folder = Path.GetTempPath();
        using var session = new SqueezeSession(scenario, folder);

        float[] restAngles = DentShape.RestAngles(surface);
        var scratch = new List<float>();
        var current = new Vec3[surface.Rest.Length];
        Vec2[] fingers = Fingers(surface, gesture, 0);
        bool[] down = new bool[fingers.Length];
        int holdFrames = Math.Max(1, (int)MathF.Round(HoldSeconds / dt));
        DentShape held = default;
        float worst = 0;
        for (int f = 0; f < holdFrames; f++)
        {
            var calls = new List<TouchCall>();
            Vec2[] now = Fingers(surface, gesture, f * dt);
            for (int id = 0; id < now.Length; id++)
            {
                if (f == 0)
                {
                    (Vec3 Point, Vec3 Normal)? hit = Aim(session, surface, eye, now[id]);
                    if (hit is { } h)
                    {
                        calls.Add(new TouchCall(TouchOp.Start, id, h.Point, h.Normal));
                        down[id] = true;
                    }
                }
                else if (down[id] && now[id] != fingers[id])
                {
                    // A finger at rest reports nothing; a moving one squeezes on while it is over the toy.
                    (Vec3 Point, Vec3 Normal)? hit = Aim(session, surface, eye, now[id]);
                    calls.Add(hit is { } h ? new TouchCall(TouchOp.Update, id, h.Point, default) : new TouchCall(TouchOp.Stop, id, default, default));
                    down[id] = hit != null;
                }
            }

            fingers = now;
            session.Step(calls);
            surface.Gather(session.Positions, current);
            held = DentShape.Of(surface, current, restAngles, scratch);
            worst = MathF.Max(worst, held.P99Growth);
        }

        var lift = new List<TouchCall>();
        for (int id = 0; id < down.Length; id++)
        {
            lift.Add(new TouchCall(TouchOp.Stop, id, default, default));
        }

        float? back = null;
        int releaseFrames = (int)MathF.Ceiling(ReleaseSeconds / dt);
        for (int f = 0; f < releaseFrames && back == null; f++)
        {
            session.Step(f == 0 ? lift : []);
            surface.Gather(session.Positions, current);
            if (Farthest(surface, current) <= BackShare * held.Depth)
            {
                back = (f + 1) * dt;
            }
        }

        return new DentFigures(gesture, held, worst, surface.Size > 0 ? held.Depth / surface.Size : 0, back);
    }

    // Where each finger is at time t, in the camera's picture plane through the toy's middle (toy-local x and y).
    private static Vec2[] Fingers(WeldedSurface surface, DentGesture gesture, float t)
    {
        Vec2 middle = new(surface.Centre.x, surface.Centre.y);
        switch (gesture)
        {
            case DentGesture.FourFingers:
                float s = FourFingerSpread * surface.Size;
                return [middle + new Vec2(-s, s), middle + new Vec2(s, s), middle + new Vec2(-s, -s), middle + new Vec2(s, -s)];
            case DentGesture.Drag:
                float along = Math.Clamp((t - DragStart) / DragSeconds, 0f, 1f);
                return [middle + new Vec2(along * DragDistance * surface.Size, 0)];
            default:
                return [middle];
        }
    }

    // The ray from the camera through a point of the picture plane, on the toy's rest surface in its current pose (world space).
    private static (Vec3 Point, Vec3 Normal)? Aim(SqueezeSession session, WeldedSurface surface, Vec3 eye, Vec2 at)
    {
        Transform toy = session.Toy.transform;
        Vec3 target = new(at.x, at.y, surface.Centre.z);
        Vec3 origin = toy.InverseTransformPoint(eye);
        Vec3 direction = toy.InverseTransformDirection((target - eye).normalized);
        if (surface.Raycast(origin, direction) is not { } hit)
        {
            return null;
        }

        return (toy.TransformPoint(hit.Point), toy.TransformDirection(hit.Normal));
    }

    private static float Farthest(WeldedSurface surface, ReadOnlySpan<Vec3> current)
    {
        float far = 0;
        for (int e = 0; e < surface.Rest.Length; e++)
        {
            far = MathF.Max(far, (current[e] - surface.Rest[e]).sqrMagnitude);
        }

        return MathF.Sqrt(far);
    }
}
