namespace Squishbox.Platform;

/// <summary>
/// Lays its active children out in rows of <see cref="columns"/> cells from its top left, in child order, and keeps
/// its own rectangle as tall as its rows, so a list of any length (a gallery whose tiles come from data) has its
/// place and a scroll view knows how far it goes. Canvas units; main thread only.
/// </summary>
public sealed class GridLayout : Component
{
    public int columns = 2;

    public Vec2 cellSize = new(100, 100);

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vec2 spacing;

    /// <summary>Places the children now (it also runs before the first frame and every frame).</summary>
    public void Layout()
    {
        int cols = Math.Max(1, columns);
        int placed = 0;
        // Runs every frame: an index loop, as a foreach over the list's interface would allocate its enumerator.
        IReadOnlyList<Transform> children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child.gameObject.activeSelf || child.gameObject.GetComponent<UIRect>() is not { } r)
            {
                continue;
            }

            int col = placed % cols, row = placed / cols;
            r.stretch = false;
            r.anchor = new Vec2(0, 1);
            r.pivot = new Vec2(0, 1);
            r.size = cellSize;
            r.offset = new Vec2(col * (cellSize.x + spacing.x), -row * (cellSize.y + spacing.y));
            placed++;
        }

        if (GetComponent<UIRect>() is { } own)
        {
            int rows = (placed + cols - 1) / cols;
            own.size = new Vec2(cols * cellSize.x + (cols - 1) * spacing.x, rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y);
        }
    }

    protected internal override void OnStart() => Layout();

    protected internal override void OnUpdate() => Layout();
}
