/*
 * Plays the coin, spin and capsule steps of the machine with simulated pointer input and checks
 * the scene at set moments of game time. Each test builds its own MachineGame, brings it to the
 * stage it needs (FillUntilCoin, then InsertCoin, then a tap on the spin button) and disposes it
 * at the end. That order is required: the coin's slide into the slot enables the spin button's
 * collider, and the spin enables the capsule's, so the tests read an enabled collider as the sign
 * that a step is open. Delays are measured from game.Now at the action, and the last entry of
 * game.Effects is the latest sound.
 */
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>The coin, the slot, the spin and the capsule on the real main scene.</summary>
public sealed class CoinAndSpinTests
{
    [Fact]
    public void A_coin_released_outside_the_slot_glides_home_with_the_release_sound()
    {
        using var game = new MachineGame();
        game.FillUntilCoin();
        // Taken before the drag and in local space, the same space the return is compared in
        // below.
        Vec3 home = game.Coin.transform.localPosition;
        game.DragCoinTo(game.Coin.transform.position + new Vec3(-0.03f, 0.05f, 0));
        Assert.Equal("coinRelease", game.Effects[^1]);
        Assert.Contains("coinPick", game.Effects);
        // The glide home has to be over within 0.36 s; by then the coin can be picked up again and
        // the spin is still locked.
        game.RunFor(0.36f);

        Assert.True((game.Coin.transform.localPosition - home).magnitude < 1e-4f);
        Assert.True(game.Coin.GetComponent<BoxCollider>()!.enabled);
        Assert.False(game.SpinButton.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void A_coin_released_in_the_slot_turns_into_the_mouth_slides_in_and_unlocks_the_spin_after_one_and_a_half_seconds()
    {
        using var game = new MachineGame();
        game.FillUntilCoin();
        game.DragCoinTo(game.Find("CoinSlot").transform.position);
        double released = game.Now;
        // The release sound belongs to a miss, so its absence shows that the slot took the coin.
        Assert.DoesNotContain("coinRelease", game.Effects);
        Assert.False(game.Coin.GetComponent<BoxCollider>()!.enabled);
        Assert.Null(game.Coin.GetComponent<TweenAnimation>());
        Assert.False(game.Find("hand1").activeSelf);

        // Sampled just short of one second, when the coin must already stand turned at the mouth
        // but has not yet slid in.
        game.RunUntil(() => game.Now - released >= 0.99, 2f);
        Assert.True((game.Coin.transform.localPosition - new Vec3(-0.1382f, 0.5964f, 0.0236f)).magnitude < 1e-3f);
        Assert.True(Quat.Angle(game.Coin.transform.localRotation, Quat.Euler(81.29f, 180, 180)) < 0.5f);
        // Brackets the unlock from both sides: still locked at 1.46 s, then open within a further
        // 0.2 s and inside the 1.48 to 1.54 window.
        game.RunUntil(() => game.Now - released >= 1.46, 2f);
        Assert.False(game.SpinButton.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal("coinInsert", game.Effects[^1]);
        Assert.True(game.RunUntil(() => game.SpinButton.GetComponent<BoxCollider>()!.enabled, 0.2f));
        Assert.InRange(game.Now - released, 1.48, 1.54);
        Assert.True(game.Find("hand2").activeSelf);

        // Sunk edge-first into the slit: the coin's face turns across the slit, and it drops all the way in, its top
        // edge (a coin's radius, about 0.02, above its centre) below the slit's top.
        Vec3 coin = game.Coin.transform.position;
        Vec3 slit = game.Find("SlotBlocker").transform.position;
        Assert.True(MathF.Abs(coin.x - slit.x) < 0.003f && MathF.Abs(coin.z - slit.z) < 0.004f, $"coin at {coin}, slit at {slit}");
        Assert.InRange(slit.y - coin.y, 0.02f, 0.03f);
        // The coin's own up axis is the normal of its face. With |y| under 0.2 and |x| under 0.1,
        // a unit vector has |z| above about 0.97, so the coin stands on edge and faces along z.
        Vec3 face = game.Coin.transform.rotation * Vec3.up;
        Assert.True(MathF.Abs(face.y) < 0.2f && MathF.Abs(face.x) < 0.1f, $"coin face {face}");
    }

    [Fact]
    public void The_spin_drops_a_capsule_of_a_chosen_colour_frames_the_tray_at_four_and_a_half_seconds_and_arms_it_at_five_and_a_half()
    {
        using var game = new MachineGame();
        game.FillUntilCoin();
        game.InsertCoin();
        game.Tap(game.SpinButton.transform.position);
        // Tap has already advanced the game when it returns, so one frame is taken off to date the
        // press itself.
        double pressed = game.Now - MachineGame.Frame;
        Assert.Contains("spinButton", game.SpinButton.GetComponent<Animator>()!.TriggersSet);
        Assert.Equal("machineRotator", game.Effects[^1]);
        Assert.False(game.SpinButton.GetComponent<BoxCollider>()!.enabled);

        game.RunUntil(() => game.Now - pressed >= 1.55, 3f);
        // The choice is handed on through a static field; the capsule must carry that very texture
        // object, not merely one of the same colour.
        Texture? chosen = GameManager.selectedTexture;
        Assert.NotNull(chosen);
        Assert.Same(chosen, game.Capsule.GetComponent<MeshRenderer>()!.material!.mainTexture);
        Assert.Contains("dropEgg", game.Machine.GetComponent<Animator>()!.TriggersSet);
        Assert.Equal("eggSlide", game.Effects[^1]);

        var tray = new Vec3(-0.002f, -0.6859f, 0.441f);
        // The camera may not have arrived at 4.4 s but must be there at 4.52 s, which pins the end
        // of its move to about 4.5 s.
        game.RunUntil(() => game.Now - pressed >= 4.4, 5f);
        Assert.True((game.Camera.transform.position - tray).magnitude > 1e-4f);
        game.RunUntil(() => game.Now - pressed >= 4.52, 1f);
        Assert.True((game.Camera.transform.position - tray).magnitude < 1e-4f);

        game.RunUntil(() => game.Now - pressed >= 5.45, 2f);
        Assert.False(game.Capsule.GetComponent<BoxCollider>()!.enabled);
        // RunUntil reports whether the condition came true within the limit, so the capsule has to
        // be armed between 5.45 and about 5.65 s.
        Assert.True(game.RunUntil(() => game.Capsule.GetComponent<BoxCollider>()!.enabled, 0.2f));
        Assert.Equal("eggArrived", game.Effects[^1]);
        Assert.True(game.Find("hand4").activeSelf);

        // The capsule rests in the tray, in view of the tray camera.
        Vec3 screen = Camera.main!.WorldToScreenPoint(game.Capsule.transform.position);
        Assert.InRange(screen.x, 0, Screen.width);
        Assert.InRange(screen.y, 0, Screen.height);
    }

    [Fact]
    public void Tapping_the_capsule_swaps_to_the_egg_view_in_the_same_frame()
    {
        using var game = new MachineGame();
        game.FillUntilCoin();
        game.InsertCoin();
        game.Tap(game.SpinButton.transform.position);
        Assert.True(game.RunUntil(() => game.Capsule.GetComponent<BoxCollider>()!.enabled, 7f));
        // Done before the press, because the egg view, which needs a toy to hold, opens in the
        // very frame of the press.
        game.EnsureToys(5);
        SceneObject light = game.Find("Directional Light");
        Quat before = light.transform.rotation;

        // The pointer is driven by hand instead of through Tap, so that a single Frames call lies
        // between the press and the checks; a swap that came later would fail.
        game.Input.Pointer = game.ScreenOf(game.Capsule.transform.position);
        game.Input.Held = true;
        game.Frames();
        game.Input.Held = false;

        Assert.Equal(MachineGame.EggView, game.Camera.transform.position);
        Assert.False(game.Machine.activeSelf);
        Assert.True(game.EggOpening.activeSelf);
        Assert.Equal("eggAppear", game.Effects[^1]);
        Assert.Equal(1.5f, light.GetComponent<Light>()!.intensity);
        // The turn is composed onto the light's earlier rotation, hence the product with the old
        // rotation on the left; a fixed target rotation would not satisfy this.
        Assert.True(Quat.Angle(light.transform.rotation, before * Quat.Euler(23.73f, 341.91f, 14.6f)) < 0.01f);
    }
}
