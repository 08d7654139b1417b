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

    protected override void OnStart() => PopItBoard.ColliderManager(secondSide, false);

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
        if (!PopItBoard.CountPop(ref bubbleCount, totalBubbleCount))
        {
            return;
        }

        num++;
        if (num == 2)
        {
            Log.Info("Reload the scene to scene 0");
            LevelCompletion.Complete(this, MultiTouch.Instance?.confetti);
            return;
        }

        PopItBoard.Flip(this, Model, firstSide, secondSide, ref isFirstSide);
    }

    /// <summary>Shows the level-complete panel with the level just finished, then raises the stored level.</summary>
    public void levelCompleteDelay()
    {
        MultiTouch? play = MultiTouch.Instance;
        LevelCompletion.ShowPanel(play?.lvlCompletePanel, play?.levelCompletePanelText);
    }
}
