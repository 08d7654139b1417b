using System.Numerics;
using Squishbox.Forge.Models;

namespace Squishbox.Forge.Tests.Models;

/// <summary>Marks are painted through the surface, so they come out the right size on the model however the UVs stretch.</summary>
public class TexturePainterTests
{
    private const int W = 512, H = 256;

    // Model-space area covered by painted texels of a unit sphere's equirectangular texture.
    private static double PaintedArea(Vector3 at, float rx, float ry)
    {
        var painter = new TexturePainter(W, H, uv => UvSphere.Direction(uv.X, uv.Y), 0.004f, Vector4.Zero);
        painter.Ellipse(SurfaceFrame.At(at, at, Vector3.UnitY), rx, ry, Vector4.One);
        double area = 0;
        for (int y = 0; y < H; y++)
        {
            double texel = 2 * Math.PI / W * (Math.PI / H) * Math.Sin((y + 0.5) / H * Math.PI);
            for (int x = 0; x < W; x++)
            {
                area += painter.Canvas[x, y].W * texel;
            }
        }

        return area;
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0f)]
    [InlineData(0.1f, 0.995f, 0f)]
    public void An_ellipse_covers_its_area_on_the_surface_anywhere_even_near_a_pole(float x, float y, float z)
    {
        const float rx = 0.2f, ry = 0.12f;
        Vector3 at = Vector3.Normalize(new Vector3(x, y, z));
        // On a unit sphere the painted cap is a little larger than its flat projection: allow 6 %.
        Assert.InRange(PaintedArea(at, rx, ry) / (Math.PI * rx * ry), 0.97, 1.06);
    }

    [Fact]
    public void A_mark_on_the_front_leaves_the_back_untouched()
    {
        var painter = new TexturePainter(W, H, uv => UvSphere.Direction(uv.X, uv.Y), 0.004f, Vector4.Zero);
        painter.Ellipse(SurfaceFrame.At(-Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY), 0.9f, 0.9f, Vector4.One);
        Assert.Equal(1, painter.Canvas[W / 2, H / 2].W);
        for (int y = 0; y < H; y++)
        {
            Assert.Equal(0, painter.Canvas[0, y].W);
        }
    }
}
