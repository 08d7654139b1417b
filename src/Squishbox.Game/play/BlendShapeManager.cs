using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// Animates blend shape 0 of the skinned mesh on its own object: blend-in to one weight, blend-out to another, each
/// over a duration in seconds with one easing. A finished blend-in sends a message by name to another object (how a
/// popped bubble reaches its board). Tweens run on whether or not the component is enabled and stop with the object.
/// Main thread only.
/// </summary>
public sealed class BlendShapeManager : Component
{
    /// <summary>Weight blend-in ends at (0–100).</summary>
    public float blendInComValue;

    /// <summary>Weight blend-out ends at (0–100).</summary>
    public float blendOutComValue;

    /// <summary>Duration of blend-in, seconds.</summary>
    public float blendInSpeed;

    /// <summary>Duration of blend-out, seconds.</summary>
    public float blendOutSpeed;

    /// <summary>Receives <see cref="OnBlendInnCompleted"/> (and <see cref="OnBlendOutCompleted"/>) when a tween ends.</summary>
    public SceneObject? nextGameObj;

    public string OnBlendInnCompleted = "";

    public string OnBlendOutCompleted = "";

    /// <summary>Easing of both tweens; unset is quadratic ease-out.</summary>
    public Ease ease;

    // Separate values per direction, so one never disturbs the other's tween.
    private float blendShapeWeight;
    private float blendShapeWeightOut;

    public void BlendInn()
    {
        blendShapeWeight = ReadWeight();
        Tweens.To(this, () => blendShapeWeight, v => blendShapeWeight = v, blendInComValue, blendInSpeed)
            .SetEase(ease)
            .OnUpdate(OnUpdateBlendShape)
            .OnComplete(OnCompleteBlendInnShape);
    }

    public void BlendOut()
    {
        blendShapeWeightOut = ReadWeight();
        Tweens.To(this, () => blendShapeWeightOut, v => blendShapeWeightOut = v, blendOutComValue, blendOutSpeed)
            .SetEase(ease)
            .OnUpdate(OnUpdateBlendShapeOut)
            .OnComplete(OnCompleteBlendOutShape);
    }

    private float ReadWeight() => GetComponent<SkinnedMeshRenderer>()?.GetBlendShapeWeight(0) ?? 0f;

    private void WriteWeight(float w) => GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(0, w);

    private void OnUpdateBlendShape() => WriteWeight(blendShapeWeight);

    private void OnUpdateBlendShapeOut() => WriteWeight(blendShapeWeightOut);

    private void OnCompleteBlendInnShape()
    {
        if (nextGameObj != null)
        {
            nextGameObj.SendMessage(OnBlendInnCompleted);
        }
    }

    // Blend-out completion reaches the receiver the same way, when a message name is set.
    private void OnCompleteBlendOutShape()
    {
        if (nextGameObj != null && OnBlendOutCompleted.Length > 0)
        {
            nextGameObj.SendMessage(OnBlendOutCompleted);
        }
    }
}
