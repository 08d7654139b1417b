/*
 * Checks how a held press fills the globe with eggs and how the machine then closes and offers the
 * coin. ShowMachine sets the limit, and the number of eggs is always one more than it. Eggs are
 * counted as children of the gravityzone object. Closing needs a further held frame after the last
 * egg has started, so the tests either keep holding until the coin shows or let go and press
 * again.
 */
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>The filling of the globe on the real main scene: eggs while the press is held on the machine, then the coin.</summary>
public sealed class MachineFillingTests
{
    /// <summary>
    /// A limit of 0 gives one egg and 4 gives five, so the smallest case is covered as well.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_held_press_drops_limit_plus_one_eggs_then_closes_the_machine_and_shows_the_coin(int limit)
    {
        using var game = new MachineGame();
        game.ShowMachine(limit);
        SceneObject zone = game.Find("gravityzone");
        // Taken just before the hold, so that only the pulses of the filling are counted, one for
        // each egg.
        int pulsesBefore = game.Pulses;
        Assert.True(game.HoldUntil(game.Globe, () => game.Coin.activeSelf, 10f));

        Assert.Equal(limit + 1, zone.transform.childCount);
        Assert.Equal(limit + 1, game.Pulses - pulsesBefore);
        Assert.False(game.Machine.GetComponent<BoxCollider>()!.enabled);
        Assert.False(game.Machine.GetComponent<SphereCollider>()!.enabled);
        Assert.True(game.Find("CoinSlot").activeSelf);
        Assert.True(game.Find("hand1").activeSelf);
        Assert.False(game.Find("hand3").activeSelf);

        // Every held frame of the closing started its own camera move; the last ends 1.3 s after the release.
        game.RunFor(1.35f);
        Assert.True((game.Camera.transform.position - new Vec3(-0.001f, -0.224f, 0.533f)).magnitude < 1e-4f);
    }

    [Fact]
    public void Eggs_come_about_a_tenth_of_a_second_apart_and_settle_inside_the_globe()
    {
        using var game = new MachineGame();
        game.ShowMachine(4);
        SceneObject zone = game.Find("gravityzone");
        var times = new List<double>();
        game.Input.Pointer = game.ScreenOf(game.Globe);
        game.Input.Held = true;
        // Each check notes at most one new egg with the current time. Two eggs in the same frame
        // would thus be noted on consecutive checks, and their gap would be too short for the
        // range below.
        game.RunUntil(() =>
        {
            if (zone.transform.childCount > times.Count)
            {
                times.Add(game.Now);
            }

            return times.Count == 5;
        }, 3f);
        game.Input.Held = false;
        game.RunFor(3f);

        // If the 3 s ran out before the fifth egg, the count falls short here; five times give the
        // four gaps checked next.
        Assert.Equal(5, times.Count);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.1, 0.15));
        Vec3 centre = game.Machine.transform.position + new Vec3(0, 0.16f, 0);
        for (int i = 0; i < zone.transform.childCount; i++)
        {
            Vec3 p = zone.transform.GetChild(i).position;
            Assert.True((p - centre).magnitude < 0.27f, $"egg {i} left the globe: {p}");
            // Being inside the globe is not enough: each egg must also lie at least 0.1 below its
            // centre, so one that hung where it was dropped would fail.
            Assert.True(p.y < centre.y - 0.1f, $"egg {i} did not fall: {p}");
        }
    }

    [Fact]
    public void A_press_held_beside_the_machine_drops_nothing_and_keeps_the_hint()
    {
        using var game = new MachineGame();
        game.ShowMachine(0);
        Assert.True(game.Find("hand3").activeSelf);
        // The condition is never true, so the press is held for the full second.
        game.HoldUntil(game.Globe + new Vec3(0.6f, 0, 0), () => false, 1f);

        Assert.Equal(0, game.Find("gravityzone").transform.childCount);
        Assert.True(game.Find("hand3").activeSelf);
        Assert.False(game.Coin.activeSelf);
    }

    [Fact]
    public void After_the_last_egg_starts_the_next_held_frame_anywhere_closes_the_machine()
    {
        using var game = new MachineGame();
        game.ShowMachine(0);
        // One held frame starts the only egg (limit 0); the player lets go at once.
        game.Tap(game.Globe);
        // With the press released, nothing closes the machine: a second later it still has its
        // collider and there is no coin.
        game.RunFor(1f);
        Assert.Equal(1, game.Find("gravityzone").transform.childCount);
        Assert.False(game.Coin.activeSelf);
        Assert.True(game.Machine.GetComponent<BoxCollider>()!.enabled);

        // A point near the corner of the screen, away from the machine, because this press no
        // longer has to hit it.
        game.Input.Pointer = new Vec2(5, 5);
        game.Input.Held = true;
        game.Frames();
        game.Input.Held = false;
        // Read after the single held frame; the collider goes off about 0.3 s later and the coin
        // shows about 1.3 s later, though nothing is held any more.
        double pressed = game.Now;
        Assert.True(game.RunUntil(() => !game.Machine.GetComponent<BoxCollider>()!.enabled, 1f));
        Assert.InRange(game.Now - pressed, 0.28, 0.34);
        Assert.True(game.RunUntil(() => game.Coin.activeSelf, 2f));
        Assert.InRange(game.Now - pressed, 1.28, 1.34);
    }
}
