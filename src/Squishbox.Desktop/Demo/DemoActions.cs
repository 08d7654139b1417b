using Squishbox.Platform;

namespace Squishbox.Desktop.Demo;

/// <summary>Operations for demo and test scenes to call from scripts: recolour the object's material, set its blend shape, burst confetti, put out its light.</summary>
public sealed class DemoActions : Component
{
    public Color otherColor = Color.FromHex("#9FE3C8");

    /// <summary>Sets the object's own material colour to <see cref="otherColor"/> (a material property change).</summary>
    public void Recolor()
    {
        if (GetComponent<MeshRenderer>()?.material is Material m)
        {
            m.color = otherColor;
        }
        else if (GetComponent<SkinnedMeshRenderer>()?.material is Material sm)
        {
            sm.color = otherColor;
        }
    }

    /// <summary>Blend shape 0 of the skinned renderer to <paramref name="weight"/> (0..100).</summary>
    public void Stretch(int weight) => GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(0, weight);

    public void Confetti() => GetComponent<ParticleEffect>()?.Play();

    public void Buzz() => Haptics.Success();

    /// <summary>Puts out the object's light (intensity 0).</summary>
    public void Dim()
    {
        if (GetComponent<Light>() is Light light)
        {
            light.intensity = 0f;
        }
    }
}
