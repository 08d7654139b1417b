using Raylib_cs;
using Squishbox.Platform;

namespace Squishbox.Desktop.UI;

/// <summary>
/// Paints interface rectangles with the <c>ui</c> shader: a picture or plain colour with anti-aliased rounded
/// corners, a fill mask (horizontal, vertical, radial), and blurred copies for soft shadows. Coordinates are frame
/// pixels from the top left. Main thread only.
/// </summary>
public sealed unsafe class PanelPainter : IDisposable
{
    private readonly Raylib_cs.Shader shader;
    private readonly int quadSizeLoc, shapeHalfLoc, radiusLoc, blurLoc, fillMethodLoc, fillAmountLoc, uvShiftLoc;

    public PanelPainter(string shaderFolder)
    {
        shader = Raylib.LoadShader(Path.Combine(shaderFolder, "ui.vs"), Path.Combine(shaderFolder, "ui.fs"));
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            Log.Error($"interface shader ui.vs/ui.fs in {shaderFolder} does not compile; drawing square panels");
        }

        quadSizeLoc = Raylib.GetShaderLocation(shader, "quadSize");
        shapeHalfLoc = Raylib.GetShaderLocation(shader, "shapeHalf");
        radiusLoc = Raylib.GetShaderLocation(shader, "radius");
        blurLoc = Raylib.GetShaderLocation(shader, "blur");
        fillMethodLoc = Raylib.GetShaderLocation(shader, "fillMethod");
        fillAmountLoc = Raylib.GetShaderLocation(shader, "fillAmount");
        uvShiftLoc = Raylib.GetShaderLocation(shader, "uvShift");
    }

    public bool Valid { get; }

    /// <summary>A soft shadow under a rectangle: the shape moved down by <paramref name="drop"/> and blurred by <paramref name="blur"/> pixels.</summary>
    public void Shadow(float x, float y, float w, float h, float radius, float blur, float drop, Platform.Color color)
    {
        float pad = blur * 2f;
        Quad(x - pad, y - pad + drop, w + 2 * pad, h + 2 * pad, w, h, radius, blur, FillMethod.None, 1f, Rlgl.GetTextureIdDefault(), color, default, color);
    }

    /// <summary>
    /// A picture (texture id) tinted by a colour in a rounded rectangle, showing <paramref name="fill"/> of it, the
    /// picture slid by <paramref name="uvShift"/> (in picture widths and heights; it repeats), the colour shading to
    /// <paramref name="bottomColor"/> at the bottom when one is given.
    /// </summary>
    public void Panel(float x, float y, float w, float h, float radius, FillMethod method, float fill, uint texture, Platform.Color color, Vec2 uvShift = default, Platform.Color? bottomColor = null) =>
        Quad(x, y, w, h, w, h, radius, 0f, method, fill, texture, color, uvShift, bottomColor ?? color);

    private void Quad(float x, float y, float w, float h, float shapeW, float shapeH, float radius, float blur, FillMethod method, float fill, uint texture, Platform.Color color, Vec2 uvShift, Platform.Color bottomColor)
    {
        if (w <= 0 || h <= 0 || (color.a <= 0 && bottomColor.a <= 0))
        {
            return;
        }

        if (Valid)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(shader);
            var quad = new System.Numerics.Vector2(w, h);
            var half = new System.Numerics.Vector2(shapeW / 2f, shapeH / 2f);
            int m = (int)method;
            Raylib.SetShaderValue(shader, quadSizeLoc, &quad, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, shapeHalfLoc, &half, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, radiusLoc, &radius, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, blurLoc, &blur, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, fillMethodLoc, &m, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, fillAmountLoc, &fill, ShaderUniformDataType.Float);
            var shift = new System.Numerics.Vector2(uvShift.x, uvShift.y);
            Raylib.SetShaderValue(shader, uvShiftLoc, &shift, ShaderUniformDataType.Vec2);
        }

        Raylib_cs.Color c = Native.RaylibConvert.ToRaylib(color);
        Raylib_cs.Color cb = Native.RaylibConvert.ToRaylib(bottomColor);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(x, y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (Valid)
        {
            Raylib.EndShaderMode();
        }
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(shader);
        }
    }
}
