/*
 * Checks the tweens that BlendShapeManager runs on blend shape 0 of a skinned mesh, and the
 * message it sends when a blend-in ends. Bubble builds the animated object and a separate receiver
 * whose MessageCounter counts the messages. A test starts BlendInn or BlendOut, steps the game
 * clock, then compares the weight and the count. Further cases cover overlapping tweens, a zero
 * duration, and a component, animated object or receiver that is disabled or destroyed.
 */
using Squishbox.Game.Play;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Play;

/// <summary>Receives the completion messages of a blend animator.</summary>
public sealed class MessageCounter : Component
{
    public int Count { get; private set; }

    /// <summary>
    /// Called by name through OnBlendInnCompleted, so it has no direct caller; renaming it also
    /// affects the test data that spells the name as text.
    /// </summary>
    public void Popped() => Count++;
}

/// <summary>Blend-in and blend-out tweens of blend shape 0, their completion message and their lifetime.</summary>
public sealed class BlendShapeManagerTests
{
    /// <summary>
    /// Blend-in aims at weight 100, and one speed value serves as the duration in seconds for both
    /// directions. The receiver sits on its own object, so it outlives the bubble when a test
    /// destroys that.
    /// </summary>
    private static (BlendShapeManager Blend, SkinnedMeshRenderer Mesh, MessageCounter Receiver) Bubble(Ease ease = Ease.Unset, float speed = 0.5f)
    {
        var o = new SceneObject("Bubble");
        SkinnedMeshRenderer mesh = o.AddComponent<SkinnedMeshRenderer>();
        mesh.sharedMesh = PlayScene.BlendMesh();
        BlendShapeManager blend = o.AddComponent<BlendShapeManager>();
        blend.blendInComValue = 100;
        blend.blendInSpeed = speed;
        blend.blendOutSpeed = speed;
        blend.ease = ease;
        MessageCounter receiver = new SceneObject("Board").AddComponent<MessageCounter>();
        blend.nextGameObj = receiver.gameObject;
        blend.OnBlendInnCompleted = nameof(MessageCounter.Popped);
        return (blend, mesh, receiver);
    }

    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBounce)]
    public void Blend_in_follows_its_easing_and_ends_exactly_at_the_target_with_one_message(Ease ease)
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, MessageCounter receiver) = Bubble(ease);
        double start = game.Now;

        blend.BlendInn();
        game.RunFor(0.2f);
        // Progress comes from the clock, not from the 0.2 s asked for, since time advances in
        // whole frames. At about 0.2 s of 0.5 s, k is about 0.4, so a linear ease gives a weight
        // near 40.
        float k = (float)((game.Now - start) / 0.5);
        Assert.Equal(Easing.Evaluate(ease, k) * 100f, mesh.GetBlendShapeWeight(0), 3);
        Assert.Equal(0, receiver.Count);

        game.RunFor(0.4f);

        // Compared without tolerance: the end value must be the target itself, whatever the easing
        // curve yields near its end.
        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(1, receiver.Count);
    }

    /// <summary>
    /// The weight goes from 70 to 10, a fall of 60 spread over 0.5 s. Starting from the blend-in
    /// target of 100 instead would make the first step jump upwards.
    /// </summary>
    [Fact]
    public void Blend_out_starts_from_the_current_weight_without_a_jump()
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, _) = Bubble(Ease.Linear);
        mesh.SetBlendShapeWeight(0, 70);
        blend.blendOutComValue = 10;

        blend.BlendOut();
        game.Frames(1);
        Assert.Equal(70f - 60f * (1 * TestGame.Frame / 0.5f), mesh.GetBlendShapeWeight(0), 3); // one frame's step from 70
        game.Frames(1);
        Assert.Equal(70f - 60f * (2 * TestGame.Frame / 0.5f), mesh.GetBlendShapeWeight(0), 3);
        game.RunFor(0.6f);

        Assert.Equal(10f, mesh.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// The second call, made 0.1 s into the first tween, does not cancel it. Both run to their end
    /// within the 0.8 s, and each sends its own message.
    /// </summary>
    [Fact]
    public void Two_blend_ins_both_finish_at_the_target_and_send_two_messages()
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, MessageCounter receiver) = Bubble();

        blend.BlendInn();
        game.RunFor(0.1f);
        blend.BlendInn();
        game.RunFor(0.7f);

        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(2, receiver.Count);
    }

    /// <summary>
    /// Disabling the component does not stop a tween that has started, in contrast to destroying
    /// its object.
    /// </summary>
    [Fact]
    public void Disabling_the_component_after_blend_in_keeps_the_animation_and_its_message()
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, MessageCounter receiver) = Bubble();

        blend.BlendInn();
        blend.enabled = false;
        game.RunFor(0.6f);

        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(1, receiver.Count);
    }

    /// <summary>
    /// One frame is enough, and the message still goes out even though there is no time to
    /// interpolate over.
    /// </summary>
    [Fact]
    public void A_zero_duration_takes_the_target_on_the_first_update_and_sends_the_message()
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, MessageCounter receiver) = Bubble(speed: 0f);

        blend.BlendInn();
        game.Frames(1);

        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(1, receiver.Count);
    }

    /// <summary>
    /// The run goes on well past the planned end at 0.5 s, so a tween that had survived its object
    /// would show up as a message or a logged error.
    /// </summary>
    [Fact]
    public void Destroying_the_object_mid_tween_stops_it_without_a_message_or_an_error()
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, _, MessageCounter receiver) = Bubble();

        blend.BlendInn();
        game.RunFor(0.1f);
        SceneObject.Destroy(blend.gameObject);
        game.RunFor(0.6f);

        Assert.Equal(0, receiver.Count);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first row the receiver is gone, which is accepted silently. In the second it exists
    /// but lacks the named operation, which logs one error. The weight reaches 100 in both.
    /// </summary>
    [Theory]
    [InlineData(false, "Popped", 0)]
    [InlineData(true, "NoSuchOperation", 1)]
    public void Without_a_receiver_blend_in_ends_silently_and_a_missing_operation_is_logged(bool receiverSet, string message, int errors)
    {
        using var game = new TestGame();
        game.Frames(1);
        (BlendShapeManager blend, SkinnedMeshRenderer mesh, _) = Bubble();
        if (!receiverSet)
        {
            SceneObject.Destroy(blend.nextGameObj);
            // A frame runs after Destroy so that the receiver is gone before the blend starts.
            game.Frames(1);
        }

        blend.OnBlendInnCompleted = message;
        blend.BlendInn();
        game.RunFor(0.6f);

        Assert.Equal(100f, mesh.GetBlendShapeWeight(0));
        Assert.Equal(errors, game.Log.Count(l => l.StartsWith("error", StringComparison.Ordinal)));
    }
}
