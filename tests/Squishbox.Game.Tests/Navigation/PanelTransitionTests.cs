/*
 * Checks the timing of PanelSwitch on the real main scene, using the settings panel. Show and Hide
 * start a transition, frames carry it forward, and the tests read the CanvasGroup's alpha and
 * scale. PointerRouter and CanvasGroup.TakesPresses tell who would receive a press at each stage.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Game.Navigation;
using Squishbox.Game.Tests.Machine;
using Squishbox.Platform;

namespace Squishbox.Game.Tests.Navigation;

/// <summary>The main scene's panels open and close through short transitions, and a closing panel never blocks a press.</summary>
public sealed class PanelTransitionTests
{
    /// <summary>
    /// Index by which PanelSwitch.Show and Hide address the settings panel.
    /// </summary>
    private const int Settings = 1;

    [Fact]
    public void A_panel_fades_in_while_its_card_pops_to_full_size()
    {
        using var game = new MachineGame();
        game.ShowMachine();
        SceneObject panel = game.Find("/SettingsPanel");
        game.Find("/Panels").GetComponent<PanelSwitch>()!.Show(Settings);
        game.Frames();
        CanvasGroup fade = panel.GetComponent<CanvasGroup>()!, card = game.Find("SettingsCard").GetComponent<CanvasGroup>()!;
        Assert.True(panel.activeSelf);
        // The wide ranges only require that the transition is under way after one frame; they do
        // not fix its curve.
        Assert.InRange(fade.alpha, 0.01f, 0.6f);
        Assert.InRange(card.scale, 0.9f, 0.99f);

        game.RunFor(0.3f);
        Assert.Equal(1f, fade.alpha);
        Assert.Equal(1f, card.scale);
        Assert.True(CanvasGroup.TakesPresses(game.Find("SettingsCloseButton").transform));
    }

    [Fact]
    public void A_closing_panel_stops_taking_presses_at_once_and_hides_when_it_has_faded()
    {
        using var game = new MachineGame();
        game.ShowMachine();
        SceneObject panel = game.Find("/SettingsPanel");
        var panels = game.Find("/Panels").GetComponent<PanelSwitch>()!;
        panels.Show(Settings);
        game.RunFor(0.3f);
        // The point is taken from the gallery button's own screen rectangle, so the same spot can
        // be tested with the panel open and closing.
        Vec2 gallery = game.Find("GalleryButton").GetComponent<UIRect>()!.ScreenRect.center;
        PointerRouter.TopmostUiAt(game.World, gallery, out Button? under);
        Assert.Null(under); // the open panel's veil covers the gallery button

        // No frame runs between Hide and the next four checks: the panel is still active and
        // visible, yet the press already falls through to the gallery button.
        panels.Hide(Settings);
        Assert.True(panel.activeSelf);
        Assert.False(CanvasGroup.TakesPresses(game.Find("SettingsCloseButton").transform));
        PointerRouter.TopmostUiAt(game.World, gallery, out under);
        Assert.Same(game.Find("GalleryButton").GetComponent<Button>(), under);

        // The fade-out is caught half way at about 0.1 s and must be over by about 0.2 s, when the
        // panel's object goes inactive.
        game.RunFor(0.1f);
        Assert.True(panel.activeSelf);
        Assert.InRange(panel.GetComponent<CanvasGroup>()!.alpha, 0.01f, 0.9f);
        game.RunFor(0.1f);
        Assert.False(panel.activeSelf);

        // Open again: it comes back whole, taking presses.
        panels.Show(Settings);
        game.RunFor(0.3f);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(CanvasGroup.TakesPresses(game.Find("SettingsCloseButton").transform));
    }
}
