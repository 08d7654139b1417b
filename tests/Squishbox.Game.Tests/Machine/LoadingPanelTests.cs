/*
 * Runs the loading panel in the main scene and checks when it uncovers the machine, when it goes
 * to the gallery instead, and which skin it puts on. The panel acts each time it is enabled, so
 * the tests switch its object off and on to start another round. Rounds after the first build on a
 * bar that is already full, which is why two tests first run 5.1 s. The log lines serve as a
 * second witness of the path taken.
 */
using Squishbox.Game.Machine;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Machine;

/// <summary>The loading panel of the real main scene: its bar, what it reveals, the gallery's request and the skins.</summary>
public sealed class LoadingPanelTests
{
    [Fact]
    public void From_empty_the_bar_reveals_the_machine_and_the_main_panel_after_four_and_a_half_seconds()
    {
        using var game = new MachineGame();
        LoadingPanel panel = FindPanel(game);
        Assert.False(game.Machine.activeSelf);
        game.RunFor(4.44f);
        Assert.False(game.Machine.activeSelf);
        Assert.True(game.RunUntil(() => game.Machine.activeSelf, 0.1f));
        Assert.InRange(game.Now, 4.48, 4.54);
        Assert.True(panel.mainPanel!.activeSelf);
        Assert.False(panel.gameObject.activeSelf);
        // The reveal comes before the bar is full: about 4.5 s of a fill that takes about 5 s
        // gives 0.9.
        Assert.InRange(panel.LoadingBarFill!.fillAmount, 0.9f, 0.92f);
        Assert.Contains("info: 0", Log(game));
    }

    [Fact]
    public void Enabled_again_after_a_full_run_it_reveals_at_its_first_update()
    {
        using var game = new MachineGame();
        LoadingPanel panel = FindPanel(game);
        // The panel hides itself at about 4.5 s, yet the bar reads 1 at 5.1 s, so the fill runs on
        // after the panel is gone.
        game.RunFor(5.1f);
        Assert.Equal(1f, panel.LoadingBarFill!.fillAmount);
        // Both are hidden by hand, so that finding them active again proves a new reveal and not
        // the remains of the first.
        game.Machine.SetActive(false);
        panel.mainPanel!.SetActive(false);

        panel.gameObject.SetActive(true);
        game.Frames();

        Assert.True(game.Machine.activeSelf);
        Assert.True(panel.mainPanel.activeSelf);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void With_the_gallery_flag_it_logs_and_clears_the_flag_and_opens_the_gallery_play_scene()
    {
        using var game = new MachineGame();
        LoadingPanel panel = FindPanel(game);
        game.RunFor(5.1f);
        panel.gameObject.SetActive(false);
        // The flag is set while the panel is off, so the next enabling is the one that meets it;
        // with the bar already full, one frame is enough to open the gallery.
        GameManager.mybool = true;
        panel.gameObject.SetActive(true);
        game.Frames();

        Assert.False(GameManager.mybool);
        Assert.Contains("info: True", Log(game));
        Assert.Equal(2, game.World.ActiveSceneIndex);
    }

    [Fact]
    public void Each_enabling_dresses_the_machine_in_the_next_skin_and_the_fifth_starts_again()
    {
        using var game = new MachineGame();
        LoadingPanel panel = FindPanel(game);
        var skins = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The first round uses the enabling that came with the scene, so five rounds need four
            // toggles.
            if (i > 0)
            {
                panel.gameObject.SetActive(false);
                panel.gameObject.SetActive(true);
            }

            game.Frames();
            skins.Add(Path.GetFileName(panel.body!.GetComponent<MeshRenderer>()!.material!.mainTexture!.AssetPath));
        }

        Assert.Equal(["machine_skin_0.png", "machine_skin_1.png", "machine_skin_2.png", "machine_skin_3.png", "machine_skin_0.png"], skins);
        // Keeps only the seven-character lines with a digit after "info: ", which is six
        // characters long; a line such as "info: True" is dropped. The fifth enabling wraps from 3
        // back to 0.
        Assert.Equal(["info: 0", "info: 1", "info: 2", "info: 3", "info: 0"], Log(game).Where(l => l.Length == 7 && char.IsDigit(l[6])));
    }

    /// <summary>
    /// Throws when no object carries the panel, so a changed scene fails here with a clear message
    /// and not later on a null.
    /// </summary>
    private static LoadingPanel FindPanel(MachineGame game) =>
        game.World.Objects.Select(o => o.GetComponent<LoadingPanel>()).FirstOrDefault(p => p != null) ?? throw new InvalidOperationException("no loading panel");

    /// <summary>
    /// The cast holds only while the game's log is a MemoryLog; any other log makes it throw.
    /// </summary>
    private static IReadOnlyList<string> Log(MachineGame game) => ((MemoryLog)game.Services.Log).Lines;
}
