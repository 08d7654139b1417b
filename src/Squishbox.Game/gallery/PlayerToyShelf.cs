using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// The player's own toys in the gallery: a tile for each after the built-in toys' tiles in the gallery's grid
/// (<c>GalleryTile16</c>, … by toy index), never locked, with its thumbnail, its file's name, and a small button in
/// its corner (<c>GalleryRemove16</c>, …) that takes it out of the gallery. The tiles are made again whenever the
/// player's toys change, also while the gallery is closed, so it opens with them in place. Main thread only.
/// </summary>
public sealed class PlayerToyShelf : Component
{
    /// <summary>The gallery's grid, whose rows the tiles join.</summary>
    public SceneObject? grid;

    /// <summary>Opens a toy (its <c>showModel</c>).</summary>
    public GalleryModelController? models;

    /// <summary>The interface's click sounds.</summary>
    public ClickBtns? clicks;

    /// <summary>The picture of the remove button.</summary>
    public Sprite? removeSprite;

    /// <summary>How many built-in toys come before the player's (their toy indexes are 0 to this − 1).</summary>
    public int builtInToys;

    /// <summary>The side of a tile's cell, canvas units (the grid sizes the cells; the picture and its name fit inside).</summary>
    public float tileSize = 260;

    /// <summary>The cell's colour behind the picture, as the built-in tiles have.</summary>
    public Color slotColor = Color.FromHex("#FFF3F8");

    private readonly List<SceneObject> made = [];
    private int shown = -1;

    /// <summary>The tiles made for the player's toys now, in order.</summary>
    public IReadOnlyList<SceneObject> Tiles => made;

    protected override void OnUpdate()
    {
        if (shown != PlayerToys.Version && grid != null)
        {
            Rebuild();
        }
    }

    /// <summary>Takes the player's toy of <paramref name="index"/> (a toy index past the built-in ones) out of the gallery.</summary>
    public void RemoveToy(int index)
    {
        int own = index - builtInToys;
        if (own >= 0 && own < PlayerToys.All.Count)
        {
            PlayerToys.Remove(PlayerToys.All[own]);
        }
    }

    private void Rebuild()
    {
        shown = PlayerToys.Version;
        foreach (SceneObject o in made)
        {
            // Out of the grid's rows at once; gone at the end of the frame.
            o.SetActive(false);
            SceneObject.Destroy(o);
        }

        made.Clear();
        for (int own = 0; own < PlayerToys.All.Count; own++)
        {
            made.Add(Slot(PlayerToys.All[own], builtInToys + own));
        }
    }

    private SceneObject Slot(PlayerToy toy, int index)
    {
        var slot = new SceneObject($"GallerySlot{index}");
        slot.transform.SetParent(grid!.transform, false);
        Place(slot, new Vec2(0, 1), Vec2.zero, new Vec2(tileSize, tileSize));
        Image back = slot.AddComponent<Image>();
        back.color = slotColor;
        back.cornerRadius = 28;
        back.raycastTarget = false;

        var tile = new SceneObject($"GalleryTile{index}");
        tile.transform.SetParent(slot.transform, false);
        Place(tile, new Vec2(0.5f, 0.5f), new Vec2(0, 14), new Vec2(tileSize - 60, tileSize - 60));
        tile.AddComponent<Image>().sprite = new Sprite(toy.Thumbnail, toy.FileName);
        Button open = tile.AddComponent<Button>();
        open.onClick = [Bind(clicks, nameof(ClickBtns.Playclick), 2), Bind(models, nameof(GalleryModelController.showModel), index)];

        var name = new SceneObject($"GalleryName{index}");
        name.transform.SetParent(slot.transform, false);
        Place(name, new Vec2(0.5f, 0), new Vec2(0, 26), new Vec2(tileSize - 40, 40));
        Text label = name.AddComponent<Text>();
        label.text = Shortened(Path.GetFileNameWithoutExtension(toy.FileName));
        label.fontSize = 28;

        var remove = new SceneObject($"GalleryRemove{index}");
        remove.transform.SetParent(slot.transform, false);
        Place(remove, new Vec2(1, 1), new Vec2(-34, -34), new Vec2(56, 56));
        remove.AddComponent<Image>().sprite = removeSprite;
        Button drop = remove.AddComponent<Button>();
        drop.onClick = [Bind(clicks, nameof(ClickBtns.Playclick), 1), Bind(this, nameof(RemoveToy), index)];
        return slot;
    }

    private static void Place(SceneObject o, Vec2 anchor, Vec2 offset, Vec2 size)
    {
        UIRect r = o.AddComponent<UIRect>();
        r.anchor = anchor;
        r.offset = offset;
        r.size = size;
    }

    private static CallBinding Bind(Component? target, string call, int arg) => new() { target = target, call = call, arg = arg };

    // A name that fits under the picture: long ones keep their start and end.
    private static string Shortened(string name) => name.Length <= 16 ? name : name[..9] + "…" + name[^6..];
}
