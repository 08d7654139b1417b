using Raylib_cs;

namespace Squishbox.Desktop.Window;

/// <summary>
/// Gives the window the game's icon (<c>assets/icons/</c>, made by the Forge) in several sizes, so the title bar, the
/// task bar and the window switcher each pick a sharp one. macOS takes the icon of the application bundle instead.
/// </summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static unsafe void Apply(string assetsRoot)
    {
        var images = new List<Image>();
        foreach (int size in Sizes)
        {
            string file = Path.Combine(assetsRoot, "icons", $"squishbox-{size}.png");
            if (!File.Exists(file))
            {
                continue;
            }

            Image image = Raylib.LoadImage(file);
            if (image.Width == size && image.Height == size)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
            else
            {
                Raylib.UnloadImage(image);
            }
        }

        if (images.Count > 0)
        {
            Image[] all = [.. images];
            fixed (Image* first = all)
            {
                Raylib.SetWindowIcons(first, all.Length);
            }
        }

        foreach (Image image in images)
        {
            Raylib.UnloadImage(image);
        }
    }
}
