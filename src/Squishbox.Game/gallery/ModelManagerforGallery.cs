using Squishbox.Game.Play;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// The gallery's pop-it board: counts finished pops and flips the toy after every full side, for as long as the
/// player pops. No level ends here and nothing is stored; the counting and the flip are the level board's own
/// (<see cref="PopItBoard"/>).
/// </summary>
public sealed class ModelManagerforGallery : Component
{
    public List<SceneObject> firstSide = [];
    public List<SceneObject> secondSide = [];
    public int totalBubbleCount;
    public SceneObject? Model;

    private int bubbleCount;
    private bool isFirstSide = true;

    protected override void OnStart() => PopItBoard.ColliderManager(secondSide, false);

    /// <summary>One finished pop (the blend-in completion message of a bubble).</summary>
    public void IncrementCounter()
    {
        if (PopItBoard.CountPop(ref bubbleCount, totalBubbleCount))
        {
            PopItBoard.Flip(this, Model, firstSide, secondSide, ref isFirstSide);
        }
    }
}
