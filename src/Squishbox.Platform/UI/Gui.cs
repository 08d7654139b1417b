namespace Squishbox.Platform;

/// <summary>An immediate-mode label: a rectangle in pixels from the top-left corner of the screen.</summary>
public readonly record struct GuiLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Color Color, TextAnchor Alignment);

/// <summary>The immediate-mode user interface, for components' <c>OnGui</c> pass.</summary>
public static class Gui
{
    /// <summary>Queues a label for this frame; <paramref name="x"/>, <paramref name="y"/> from the top-left corner in pixels.</summary>
    public static void Label(float x, float y, float width, float height, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft) =>
        World.Current.GuiQueue.Add(new GuiLabel(x, y, width, height, text, fontSize, color, alignment));
}
