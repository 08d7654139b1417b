using System.Collections;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// One pop-it toy of two bubble sides. Counts finished pops (<see cref="IncrementCounter"/>, sent by each bubble's
/// blend animator), flips the toy when a side is done and completes the level after the second side. Each bubble
/// carries a box collider tagged "Pop", a skinned mesh whose blend shape 0 is the popped look, and a
/// <see cref="BlendShapeManager"/>. Main thread only.
/// </summary>
public sealed class ModelManager : Component
{
    public List<SceneObject> firstSide = [];
    public List<SceneObject> secondSide = [];

    /// <summary>Pops that complete one side; both sides use the same number.</summary>
    public int totalBubbleCount;

    /// <summary>The object turned when the toy flips; it rests at local Euler (22, 0, 0), first side to the camera.</summary>
    public SceneObject? Model;

    /// <summary>Sides completed so far.</summary>
    public int num;

    private int bubbleCount;
    private bool isFirstSide = true;

    protected override void OnStart() => ColliderManager(secondSide, false);

    protected override void OnEnable()
    {
        MultiTouch? play = MultiTouch.Instance;
        if (play != null)
        {
            play.modelManager = this;
        }
    }

    /// <summary>Counts one finished pop; flips the toy at the end of a side and completes the level after two.</summary>
    public void IncrementCounter()
    {
        bubbleCount++;
        if (bubbleCount != totalBubbleCount)
        {
            return;
        }

        bubbleCount = 0;
        num++;
        if (num == 2)
        {
            Log.Info("Reload the scene to scene 0");
            StoredProgress.RaiseByOne("modelNo");
            SoundManager? sound = SoundManager.instance;
            sound?.PlaySingle(sound.levelComplete);
            MultiTouch.Instance?.confetti?.Play();
            Invoke(nameof(levelCompleteDelay), 1f);
            return;
        }

        List<SceneObject> finished;
        if (isFirstSide)
        {
            Tweens.LocalRotate(Model!.transform, new Vec3(-22f, -180f, 0f), 0.4f);
            ColliderManager(secondSide, true);
            finished = firstSide;
            isFirstSide = false;
        }
        else
        {
            Tweens.LocalRotate(Model!.transform, new Vec3(22f, 0f, 0f), 0.4f);
            ColliderManager(firstSide, true);
            finished = secondSide;
            isFirstSide = true;
        }

        // The finished side looks unpopped again once it has turned away; its colliders stay off.
        StartCoroutine(PopManager(finished, 0f, 0.15f));
    }

    /// <summary>Shows the level-complete panel with the level just finished, then raises the stored level.</summary>
    public void levelCompleteDelay()
    {
        MultiTouch? play = MultiTouch.Instance;
        play?.lvlCompletePanel?.SetActive(true);
        if (play?.levelCompletePanelText is { } label)
        {
            label.text = LevelLabel.Of(PreferenceStore.GetInt("level"));
        }

        StoredProgress.RaiseByOne("level");
    }

    private static void ColliderManager(List<SceneObject> objColliders, bool value)
    {
        foreach (SceneObject o in objColliders)
        {
            BoxCollider? box = o.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.enabled = value;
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
