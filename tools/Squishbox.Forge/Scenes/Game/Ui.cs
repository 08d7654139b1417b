using Squishbox.Platform;

namespace Squishbox.Forge.Scenes.Game;

/// <summary>Small builders for interface objects on the 1080 × 1920 canvas, in the game's look.</summary>
public static class Ui
{
    public const string Ink = "#5A4A6A";
    public const string Accent = "#FF6F9E";
    public const string PanelWhite = "#FFFFFFEB"; // white at 92 %: captions over the scene

    /// <summary>Cards of the panels that open over the game: solid white, so nothing behind them shows through.</summary>
    public const string CardWhite = "#FFFFFF";

    /// <summary>The veil behind an open panel: a soft dusk lilac from the palette rather than grey, so the pastel scene deepens instead of going muddy.</summary>
    public const string Dim = "#5B3F7F8C";

    public static Asset Picture(string stem) => new($"textures/ui/{stem}.png");

    /// <summary>A rectangle placed at <paramref name="anchor"/> of its parent, moved by <paramref name="offset"/>.</summary>
    public static ObjectSpec Rect(this ObjectSpec o, float ax, float ay, float ox, float oy, float w, float h) =>
        o.With("UIRect", ("anchor", new Vec2(ax, ay)), ("offset", new Vec2(ox, oy)), ("size", new Vec2(w, h)));

    /// <summary>Moves the point of the rectangle that sits at its anchor (0 to 1 across and up; the middle unless set).</summary>
    public static ObjectSpec Pivoted(this ObjectSpec o, float px, float py)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Component("UIRect").Fields["pivot"] = new Vec2(px, py);
        return o;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/>.</summary>
    public static ObjectSpec Fill(this ObjectSpec o, float inset = 0) =>
        o.With("UIRect", ("stretch", true), ("offset", new Vec2(inset, inset)));

    /// <summary>A white card with rounded corners and a soft shadow.</summary>
    public static ObjectSpec Card(this ObjectSpec o, string color = CardWhite, float radius = 24) =>
        o.With("Image", ("color", color), ("cornerRadius", radius), ("shadow", true));

    public static ObjectSpec Tint(this ObjectSpec o, string color, float radius = 0, bool takesPresses = false) =>
        o.With("Image", ("color", color), ("cornerRadius", radius), ("raycastTarget", takesPresses));

    public static ObjectSpec Sprite(this ObjectSpec o, string stem, bool takesPresses = true) =>
        o.With("Image", ("sprite", Picture(stem)), ("raycastTarget", takesPresses));

    public static ObjectSpec Label(this ObjectSpec o, string text, float size, string color = Ink, TextAnchor align = TextAnchor.MiddleCenter) =>
        o.With("Text", ("text", text), ("fontSize", size), ("color", color), ("alignment", align));

    /// <summary>
    /// A panel that opens over the game with a short fade and its card popping in, and fades out before it hides
    /// (when closed through the panel switch).
    /// </summary>
    public static ObjectSpec Transitions(this ObjectSpec panel, ObjectSpec card)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(card);
        panel.With("CanvasGroup");
        card.With("CanvasGroup");
        return panel.With("PanelTransition", ("card", card));
    }

    /// <summary>Binds the calls to the object's button, adding one if it has none (a second button would never be clicked).</summary>
    public static ObjectSpec Clicks(this ObjectSpec o, params Call[] calls)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.Components.FirstOrDefault(c => c.Type == "Button") is { } button)
        {
            button.Fields["onClick"] = calls.ToList();
            return o;
        }

        return o.With("Button", ("onClick", calls.ToList()));
    }

    /// <summary>Binds the calls to the refused click of the object's button (a tap while it is not interactable).</summary>
    public static ObjectSpec Refuses(this ObjectSpec o, params Call[] calls)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Component("Button").Fields["onRefused"] = calls.ToList();
        return o;
    }

    /// <summary>A labelled text child filling its parent (for captions on buttons and cards).</summary>
    public static ObjectSpec Caption(this ObjectSpec parent, string name, string text, float size, string color = Ink) =>
        parent.Child(name).Fill().Label(text, size, color);
}
