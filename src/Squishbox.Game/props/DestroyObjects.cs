using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>A trigger that removes the whole object of any collider entering it (a kill zone under the play area).</summary>
public sealed class DestroyObjects : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null)
        {
            SceneObject.Destroy(other.gameObject);
        }
    }
}
