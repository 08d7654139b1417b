using System.Collections;
using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// The steps a pop-it board takes in the level (<see cref="ModelManager"/>) and in the gallery
/// (<c>ModelManagerforGallery</c>) alike: counting a side's finished pops, flipping to the other side, and switching
/// a side's bubbles on and off. Main thread only.
/// </summary>
public static class PopItBoard
{
    /// <summary>Local Euler angles of the board resting with its first side towards the camera, and with its second.</summary>
    public static readonly Vec3 FirstSideUp = new(22f, 0f, 0f);
    public static readonly Vec3 SecondSideUp = new(-22f, -180f, 0f);

    /// <summary>How long the flip turns, and when the finished side looks unpopped again (seconds after the flip starts).</summary>
    public const float FlipSeconds = 0.4f;
    public const float UnpopDelay = 0.15f;

    /// <summary>Counts one finished pop. True when it completes the side; the count then starts again at 0.</summary>
    /// <remarks>The count passes 0 before it is compared, so a total of 0 never completes a side.</remarks>
    public static bool CountPop(ref int bubbleCount, int totalBubbleCount)
    {
        bubbleCount++;
        if (bubbleCount != totalBubbleCount)
        {
            return false;
        }

        bubbleCount = 0;
        return true;
    }

    /// <summary>
    /// Turns <paramref name="model"/> to the other side over <see cref="FlipSeconds"/> (the short way, quadratic
    /// ease-out), makes that side's bubbles hittable, and <see cref="UnpopDelay"/> later shows the side just finished
    /// unpopped again; its colliders stay off until the board turns back to it.
    /// </summary>
    public static void Flip(Component board, SceneObject? model, List<SceneObject> firstSide, List<SceneObject> secondSide, ref bool isFirstSide)
    {
        ArgumentNullException.ThrowIfNull(board);
        List<SceneObject> finished;
        if (isFirstSide)
        {
            Turn(model, SecondSideUp);
            ColliderManager(secondSide, true);
            finished = firstSide;
            isFirstSide = false;
        }
        else
        {
            Turn(model, FirstSideUp);
            ColliderManager(firstSide, true);
            finished = secondSide;
            isFirstSide = true;
        }

        board.StartCoroutine(PopManager(finished, 0f, UnpopDelay));
    }

    /// <summary>Sets the enabled flag of every bubble's box collider, in list order.</summary>
    public static void ColliderManager(List<SceneObject> objColliders, bool value)
    {
        ArgumentNullException.ThrowIfNull(objColliders);
        foreach (SceneObject o in objColliders)
        {
            if (o.GetComponent<BoxCollider>() is { } box)
            {
                box.enabled = value;
            }
        }
    }

    /// <summary>Waits <paramref name="wait"/> seconds, then sets blend shape 0 (the popped look) of every bubble to <paramref name="value"/>.</summary>
    public static IEnumerator PopManager(List<SceneObject> objColliders, float value, float wait)
    {
        yield return new WaitForSeconds(wait);
        foreach (SceneObject o in objColliders)
        {
            o.GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(0, value);
        }
    }

    private static void Turn(SceneObject? model, Vec3 euler)
    {
        if (model != null)
        {
            Tweens.LocalRotate(model.transform, euler, FlipSeconds);
        }
    }
}
