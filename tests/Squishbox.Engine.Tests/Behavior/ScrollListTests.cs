/*
 * Drives a scroll list through the same input path as a player, frame by frame, and reads back
 * positions and clicks. The constructor builds the view, grid and tiles in code and installs a
 * FrameInput, whose values the host picks up each frame. Every tile's button calls Ping on its own
 * probe, so a click appears in the Journal under that tile's label and Clicks turns it back into a
 * name. Press and Frames advance the game, so the order of input changes and frames decides what
 * the list sees.
 */
using Squishbox.Engine.Hosting;
using Squishbox.Engine.Scripting;
using Squishbox.Engine.Tests.TestSupport;
using Squishbox.Platform;

namespace Squishbox.Engine.Tests.Behavior;

/// <summary>
/// A scroll view over a grid of sixteen tiles in three columns (six rows of 180 with gaps of 30: 1,230 units, in a
/// 600-unit viewport), on the headless 1080 × 1920 screen (one pixel a unit): how the grid lays the tiles out, how
/// drags, wheel notches and arrow presses scroll it, that what lies outside the viewport cannot be pressed, that a
/// script's tap scrolls a tile into view first, and that a tile that is not interactable refuses the tap.
/// </summary>
public sealed class ScrollListTests : IDisposable
{
    private const int Tiles = 16;

    private readonly GameHost host = Fixtures.Host();
    private readonly FrameInput input = new();
    private readonly ScrollView list;

    public ScrollListTests()
    {
        host.LoadFirstSceneFile(Fixtures.File("script-scene.json"));
        var view = new SceneObject("List");
        UIRect viewRect = view.AddComponent<UIRect>();
        viewRect.size = new Vec2(600, 600);
        view.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var grid = new SceneObject("Grid");
        grid.transform.SetParent(view.transform);
        // The grid hangs from the top centre of the view and starts with no height; the layout
        // sets that from its rows. The width of 600 is exactly three cells and two gaps: 3 * 180 +
        // 2 * 30.
        UIRect gridRect = grid.AddComponent<UIRect>();
        (gridRect.anchor, gridRect.pivot, gridRect.size) = (new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(600, 0));
        GridLayout layout = grid.AddComponent<GridLayout>();
        (layout.columns, layout.cellSize, layout.spacing) = (3, new Vec2(180, 180), new Vec2(30, 30));
        list = view.AddComponent<ScrollView>();
        list.content = gridRect;
        for (int i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject($"Tile{i}");
            tile.transform.SetParent(grid.transform);
            tile.AddComponent<UIRect>();
            LifecycleProbe probe = tile.AddComponent<LifecycleProbe>();
            probe.label = $"tile{i}";
            Button button = tile.AddComponent<Button>();
            button.onClick.Add(new CallBinding { target = probe, call = nameof(LifecycleProbe.Ping) });
        }

        host.Input = input;
        // One frame lets the layout place the tiles before a test reads their rectangles.
        Frames(1);
    }

    public void Dispose() => host.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.RunFrame(0.02f);
        }
    }

    private Rect RectOf(int tile) => host.World.FindByPath($"/List/Grid/Tile{tile}")!.GetComponent<UIRect>()!.ScreenRect;

    /// <summary>
    /// Keeps the text before the first dot, so a line starting "tile7.Ping" becomes "tile7", in the
    /// order of the clicks.
    /// </summary>
    private static List<string> Clicks() => Journal.Lines.Where(l => l.Contains(".Ping", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.', StringComparison.Ordinal)]).ToList();

    /// <summary>
    /// Holds the pointer for one frame at the start and one at each move, then releases it at the
    /// last position. The closing frame is needed for the release to be seen.
    /// </summary>
    private void Press(Vec2 at, params Vec2[] moves)
    {
        input.Pointer = at;
        input.Held = true;
        Frames(1);
        foreach (Vec2 m in moves)
        {
            input.Pointer = m;
            Frames(1);
        }

        input.Held = false;
        Frames(1);
    }

    [Fact]
    public void The_grid_lays_the_tiles_out_in_rows_and_the_list_scrolls_as_far_as_its_last_row()
    {
        Rect viewport = list.Viewport!.Value;
        Rect first = RectOf(0), fifth = RectOf(4);
        // Screen y grows upwards, so a top edge is y plus height, and the next row down has a
        // smaller y.
        Assert.Equal((viewport.x, viewport.y + viewport.height), (first.x, first.y + first.height));
        // Tile 4 sits in the second row and second column, one step of 180 + 30 = 210 away from
        // tile 0 in each direction.
        Assert.Equal((first.x + 210, first.y - 210), (fifth.x, fifth.y));
        Assert.Equal(6 * 180 + 5 * 30, list.content!.size.y);
        Assert.Equal(1230 - 600, list.MaxScroll);
    }

    [Fact]
    public void A_press_that_moves_drags_the_list_and_clicks_nothing_while_a_still_tap_clicks_its_tile()
    {
        Vec2 start = RectOf(1).center;
        Press(start, start + new Vec2(0, 100), start + new Vec2(0, 200), start + new Vec2(0, 300));
        // The drag covers 300 units; the flick may carry the list further, but not past its end at
        // 630.
        Assert.InRange(list.ScrollPosition, 300, 630);
        Assert.Empty(Clicks());

        Frames(100); // the flick glides to a stop
        Assert.False(list.Moving);
        // Where the glide stops is not fixed, so the tile is looked up: the first one in view from
        // the third row on.
        int tile = Enumerable.Range(0, Tiles).First(i => list.Shows(RectOf(i)) && i > 5);
        Press(RectOf(tile).center);
        Assert.Equal([$"tile{tile}"], Clicks());
    }

    [Fact]
    public void Wheel_notches_and_arrow_presses_ease_the_list_by_their_steps_within_its_length()
    {
        // The input lasts a single frame, so it counts as one notch or one set of presses; the 60
        // idle frames let the easing finish. The position carries over from one call to the next.
        float After(float wheel, int arrows)
        {
            (input.Wheel, input.Arrows) = (wheel, arrows);
            Frames(1);
            (input.Wheel, input.Arrows) = (0, 0);
            Frames(60);
            return list.ScrollPosition;
        }

        Assert.Equal(list.keyStep, After(0, 1), 1);
        Assert.Equal(list.keyStep + list.wheelStep, After(-1, 0), 1); // a notch towards the player goes on down the list
        // Five more presses are cut off at the end of the list, and the ten notches back are cut
        // off at 0.
        Assert.Equal(630, After(0, 5), 1);
        Assert.Equal(0, After(10, 0), 1);
    }

    [Fact]
    public void What_lies_outside_the_viewport_is_neither_pressed_nor_clicked()
    {
        // Tile 15 is in the sixth row, whose top lies 5 * 210 = 1050 units down, well below the
        // 600-unit viewport.
        Rect last = RectOf(15);
        Assert.False(list.Shows(last));
        Press(last.center);
        Assert.Empty(Clicks());
        Assert.Null(PointerRouter.TopmostUiAt(host.World, last.center, out _));
    }

    [Fact]
    public void A_script_tap_on_a_tile_out_of_view_scrolls_the_list_to_it_first_and_then_clicks_it()
    {
        var script = new ScriptDriver("""[ { "tap": { "name": "Tile15" } }, { "wait": 0.1 }, { "tap": { "name": "Tile0" } } ]""", "test");
        host.Input = script;
        // The second tap brings the list back to the top, so the final position would not show
        // that it ever reached the end; the furthest point is recorded instead.
        float furthest = 0;
        // A script that neither finishes nor fails stops after 500 frames, and the assert below
        // then reports it.
        for (int i = 0; i < 500 && !script.Done && script.Failure == null; i++)
        {
            Frames(1);
            furthest = MathF.Max(furthest, list.ScrollPosition);
        }

        Assert.True(script.Done, script.Failure);
        Assert.Equal(["tile15", "tile0"], Clicks());
        // Tile 15's lower edge is the end of the content, so showing all of it takes the full
        // scroll of 1230 - 600 = 630.
        Assert.Equal(630, furthest, 1);
        Assert.True(list.Shows(RectOf(0)));
    }

    [Fact]
    public void A_tap_on_a_button_that_is_not_interactable_is_refused_not_clicked()
    {
        SceneObject tile = host.World.FindByPath("/List/Grid/Tile2")!;
        Button button = tile.GetComponent<Button>()!;
        button.interactable = false;
        var refusal = new SceneObject("Refusal").AddComponent<LifecycleProbe>();
        refusal.label = "refused";
        button.onRefused.Add(new CallBinding { target = refusal, call = nameof(LifecycleProbe.Ping) });
        Press(RectOf(2).center);
        // The tile's own click binding is still attached, so a lone "refused" shows that it did
        // not run.
        Assert.Equal(["refused"], Clicks());
    }

    /// <summary>A pointer, wheel and arrows a test sets frame by frame.</summary>
    private sealed class FrameInput : IInputProvider
    {
        public Vec2 Pointer { get; set; }

        public bool Held { get; set; }

        public float Wheel { get; set; }

        public int Arrows { get; set; }

        /// <summary>
        /// Values stay in force until the test changes them, so a wheel notch left set would be
        /// reported again in the next frame.
        /// </summary>
        public void Fill(World world, RawInput raw)
        {
            raw.PointerPosition = Pointer;
            raw.PointerHeld = Held;
            raw.Wheel = Wheel;
            raw.Arrows = Arrows;
        }
    }
}
