using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>One step of a <see cref="StageHint"/>: reached when <see cref="when"/> is (or is not) active.</summary>
public sealed class HintStep
{
    public SceneObject? when;

    /// <summary>True: reached once the object is active; false: once it is inactive.</summary>
    public bool active = true;

    public string text = "";
}

/// <summary>
/// A caption that follows the machine's stages: it shows the text of the furthest step reached so far, and steps
/// are reached in order only (a step is tested once the one before it has been reached), so the caption moves on
/// and never back. The stages are read from what the scene shows: the hint hands come and go with them (the coin's
/// hand, then the knob's, then the capsule's). Until the first step the label keeps its own text. Main thread.
/// </summary>
public sealed class StageHint : Component
{
    public Text? label;

    public List<HintStep> steps = [];

    /// <summary>How many steps have been reached.</summary>
    public int Reached { get; private set; }

    protected override void OnUpdate()
    {
        int was = Reached;
        while (Reached < steps.Count && steps[Reached] is { when: { } o } step && o.activeSelf == step.active)
        {
            Reached++;
        }

        if (Reached != was && label != null)
        {
            label.text = steps[Reached - 1].text;
        }
    }
}
