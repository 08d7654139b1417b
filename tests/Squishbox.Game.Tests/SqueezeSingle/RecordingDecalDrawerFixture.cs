using Squishbox.Game.SqueezeSingle;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.SqueezeSingle;

/// <summary>Test fixture standing in for the scene's decal drawer: keeps the size and records every queued draw.</summary>
public sealed class RecordingDecalDrawerFixture : Component, IDecalDrawer
{
    public float size;

    public List<(Vec3 Position, Mat4 NormalMatrix, float Power, long Frame)> Draws { get; } = [];

    public void DrawDecal(Vec3 position, Mat4 normalMatrix, float power) => Draws.Add((position, normalMatrix, power, Time.frameCount));

    public void SetSize(float size) => this.size = size;
}
