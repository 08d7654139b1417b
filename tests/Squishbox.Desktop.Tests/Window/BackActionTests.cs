/*
 * Checks which button Esc acts on, adding buttons to one world step by step. Each assertion builds
 * on the objects left by the earlier ones, so their order matters.
 */
using Squishbox.Desktop.Window;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Tests.Window;

public class BackActionTests
{
    private static Button MakeButton(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIRect>();
        Button b = o.AddComponent<Button>();
        o.SetActive(active);
        return b;
    }

    [Fact]
    public void Esc_closes_the_open_panel_before_going_back_and_asks_to_quit_when_there_is_neither()
    {
        World world = new(HeadlessServices.Create());
        World.Current = world;
        Assert.Null(BackAction.Target(world));

        Button back = MakeButton("BackButton");
        Assert.Same(back, BackAction.Target(world));

        // An inactive close button belongs to a panel that is not open, so the back button remains
        // the target.
        MakeButton("GalleryCloseButton", active: false);
        Assert.Same(back, BackAction.Target(world));

        Button close = MakeButton("SettingsCloseButton");
        Assert.Same(close, BackAction.Target(world));

        // A close button that cannot be pressed is passed over too, and the choice falls through
        // to the back button.
        close.interactable = false;
        Assert.Same(back, BackAction.Target(world));
    }
}
