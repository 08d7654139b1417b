using Squishbox.Game.Squeeze;
using Squishbox.Platform;

namespace Squishbox.Forge.Simulate;

/// <summary>A squeeze simulation to run: the toy, the camera, the cache, and the touch calls before each frame.</summary>
/// <param name="Settings">SqueezerOpt settings by field name (numbers, booleans, or three-number arrays).</param>
/// <param name="Dt">Every frame's delta time, the creation frame's included, seconds.</param>
/// <param name="Cache">The vertex cache, checked.</param>
/// <param name="Frames">For each frame, the calls made before its step.</param>
public sealed record Scenario(
    IReadOnlyDictionary<string, object> Settings,
    float Dt,
    Pose Toy,
    Vec3 ToyScale,
    Pose Camera,
    float FieldOfView,
    int ScreenWidth,
    int ScreenHeight,
    VertexCacheFile.Contents Cache,
    IReadOnlyList<IReadOnlyList<TouchCall>> Frames);

/// <summary>A world position and Euler angles (degrees).</summary>
public readonly record struct Pose(Vec3 Position, Vec3 Euler);

/// <summary>What a touch call does.</summary>
public enum TouchOp
{
    Start,
    Update,
    Stop,
}

/// <summary>One touch call as the touch router makes it; point and normal in world space.</summary>
public readonly record struct TouchCall(TouchOp Op, int Id, Vec3 Point, Vec3 Normal);
