using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// The gallery's pop-it board: counts finished pops and flips the toy after every full side, for as long as the
/// player pops. No level ends here and nothing is stored.
/// </summary>
public sealed class ModelManagerforGallery : Component
{
    public List<SceneObject> firstSide = [];
    public List<SceneObject> secondSide = [];
    public int totalBubbleCount;
    public SceneObject? Model;

    private int bubbleCount;
    private bool isFirstSide = true;

    protected override void OnStart() => ColliderManager(secondSide, false);

    /// <summary>One finished pop (the blend-in completion message of a bubble).</summary>
    public void IncrementCounter()
    {
        bubbleCount++;
        if (bubbleCount != totalBubbleCount)
        {
            return;
        }

        bubbleCount = 0;
        List<SceneObject> finished;
        if (isFirstSide)
        {
            if (Model != null)
            {
                Tweens.LocalRotate(Model.transform, new Vec3(-22, -180, 0), 0.4f);
            }

            ColliderManager(secondSide, true);
            finished = firstSide;
            isFirstSide = false;
        }
        else
        {
            if (Model != null)
            {
                Tweens.LocalRotate(Model.transform, new Vec3(22, 0, 0), 0.4f);
            }

            ColliderManager(firstSide, true);
            finished = secondSide;
            isFirstSide = true;
        }

        StartCoroutine(PopManager(finished, 0f, 0.15f));
    }

    private static void ColliderManager(List<SceneObject> objColliders, bool value)
    {
        foreach (SceneObject o in objColliders)
        {
            if (o.GetComponent<BoxCollider>() is { } c)
            {
                c.enabled = value;
            }
        }
    }

    private static IEnumerator PopManager(List<SceneObject> objColliders, float value, float wait)
    {
        yield return new WaitForSeconds(wait);
        foreach (SceneObject o in objColliders)
        {
            o.GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(0, value);
        }
    }
}
