using System.Numerics;
using Squishbox.Forge.Commands;
using Squishbox.Forge.Interface;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Icons;

/// <summary>
/// The game's icon in <c>assets/icons/</c>: the mascot on a soft rounded tile in the scene's pink-to-blue gradient,
/// as PNGs of every size a desktop asks for (the window's own icon, the Linux icon theme), and the same pictures
/// packed as <c>squishbox.ico</c> (the Windows executable) and <c>squishbox.icns</c> (the macOS application).
/// </summary>
public sealed class IconMaker : IAssetMaker
{
    /// <summary>Edge lengths of the PNGs, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const int Master = 512;

    public string Name => "icons";

    // After the interface art, whose mascot it shows.
    public int Order => 60;

    /// <summary>The files written, relative to the assets folder.</summary>
    public static IEnumerable<string> Files =>
        Sizes.Select(s => $"icons/squishbox-{s}.png").Append("icons/squishbox.ico").Append("icons/squishbox.icns");

    public void Make(string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, "icons");
        Directory.CreateDirectory(dir);
        Canvas master = Tile();
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            Canvas c = size == Master ? master : CanvasScaler.Shrink(master, size);
            pngs[size] = c.ToPng(withAlpha: true);
            File.WriteAllBytes(Path.Combine(dir, $"squishbox-{size}.png"), pngs[size]);
        }

        File.WriteAllBytes(Path.Combine(dir, "squishbox.ico"), IconFiles.Ico([.. Sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))]));
        File.WriteAllBytes(Path.Combine(dir, "squishbox.icns"), IconFiles.Icns([.. Sizes.Where(IconFiles.IcnsHolds).Select(s => (s, pngs[s]))]));
    }

    /// <summary>The 512-pixel icon: a rounded tile with a light top edge, and the mascot over it.</summary>
    public static Canvas Tile()
    {
        const float s = Master;
        var pic = new Picture(Master, Master);
        Vector4 top = Srgb.Hex("#FFE9F3"), bottom = Srgb.Hex("#E6F0FF");
        Vector2 centre = new(s / 2, s / 2);
        Vector2 half = new(s * 0.44f, s * 0.44f);
        float radius = s * 0.2f;
        // A faint shadow under the tile so it stands off light and dark panels alike.
        pic.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, s * 0.012f), half, radius), new Vector4(0.35f, 0.29f, 0.42f, 0.28f), s * 0.02f);
        pic.Fill(p => Sdf.RoundedBox(p, centre, half, radius), p => Vector4.Lerp(top, bottom, Math.Clamp((p.Y - s * 0.06f) / (s * 0.88f), 0, 1)));
        pic.Fill(p => Sdf.Cut(Sdf.RoundedBox(p, centre, half, radius), Sdf.RoundedBox(p, centre + new Vector2(0, s * 0.012f), half, radius)), new Vector4(1, 1, 1, 0.8f), 1.5f);

        Canvas mascot = InterfaceArtMaker.Mascot().Canvas;
        // The mascot fills most of the tile, a little low, as it sits on its own shadow.
        CanvasScaler.DrawOver(pic.Canvas, CanvasScaler.Shrink(mascot, (int)(s * 0.98f)), (int)(s * 0.01f), (int)(-s * 0.035f));
        return pic.Canvas;
    }
}
