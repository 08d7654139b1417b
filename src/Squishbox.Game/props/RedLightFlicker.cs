using Squishbox.Platform;

namespace Squishbox.Game.Props;

/// <summary>Sets the light on its own object to a random brightness whenever scene data calls <see cref="ChangeIntensity"/>.</summary>
public sealed class RedLightFlicker : Component
{
#pragma warning disable IDE1006, SA1306 // the field keeps the name scene tools know it by
    private Light? m_PointLight;
#pragma warning restore IDE1006, SA1306

    /// <summary>The light being flickered: the one on this object, looked up when the component is first active.</summary>
    public Light? PointLight => m_PointLight;

    /// <summary>Bound by scene data (an animation event, a timer or a button): intensity drawn uniformly from [0, 3].</summary>
    public void ChangeIntensity()
    {
        // Without a light on the object there is nothing to flicker.
        if (m_PointLight == null)
        {
            return;
        }

        m_PointLight.intensity = GameRandom.Shared.Range(0f, 3f);
    }

    protected override void OnCreate() => m_PointLight = gameObject.GetComponent<Light>();
}
