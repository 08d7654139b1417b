using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>Keeps its object (a sky dome) at the world position of <see cref="target"/> every frame; rotation and scale stay.</summary>
public sealed class Sky : Component
{
    /// <summary>The object whose position is followed (scene data).</summary>
    public Transform? target;

    protected override void OnUpdate()
    {
        if (target != null && !target.gameObject.IsDestroyed)
        {
            transform.position = target.position;
        }
    }
}
