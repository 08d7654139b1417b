using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Game.Machine;
using Squishbox.Game.Services;
using Squishbox.Game.Squeeze;
using Squishbox.Game.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>
/// A frame of the real scenes allocates nothing on the game's thread once they are running: the machine screen at
/// rest, and gallery play with a finger held on a squishy (the squeeze step, its mesh update and the touch routing).
/// Garbage made every frame becomes collections, and a collection is a hitch a player sees.
/// </summary>
public sealed class FrameAllocationTests
{
    private static long AllocatedOver(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_machine_screen_at_rest_allocates_nothing_a_frame()
    {
        using var game = new MachineGame();
        game.RunFor(9f); // past the loading panel, and every one-off of the first frames
        Assert.IsType<MachineController>(game.Controller);

        long bytes = AllocatedOver(() => game.Frames(300));

        Assert.True(bytes == 0, $"300 frames at rest allocated {bytes:N0} bytes");
    }

    [Fact]
    public void A_finger_held_on_a_squishy_in_gallery_play_allocates_nothing_a_frame()
    {
        GameManager.modelIndex = 0;
        using var game = new TestGame(AssetLocator.RepoAssets());
        // The game's own log: the cat's dent reaches the pass cap every pressed frame, and the log writes that line
        // once (the tests' memory log would keep every copy).
        string logPath = Path.Combine(Path.GetTempPath(), $"squishbox-tests-{Guid.NewGuid():N}.log");
        try
        {
            using LogFile log = LogFile.Open(logPath);
            game.Services.Log = log;
            game.Host.LoadFirstScene(2);
            game.Frames(3);
            SqueezerOpt squeezer = game.Get<SqueezerOpt>("/PlayArea/Toy0");
            Vec2 at = TestGame.ScreenOf(squeezer.transform.position);
            game.Input.Touches.Add(new FingerTouch(0, TouchPhase.Began, at));
            game.Frames(1);
            game.Input.Touches.Clear();
            game.Input.Touches.Add(new FingerTouch(0, TouchPhase.Stationary, at));
            game.Frames(60);

            long bytes = AllocatedOver(() => game.Frames(120));

            Assert.True(bytes == 0, $"120 pressed frames allocated {bytes:N0} bytes");
        }
        finally
        {
            File.Delete(logPath);
            File.Delete(LogFile.PreviousPath(logPath));
        }
    }
}
