using Raylib_cs;
using Squishbox.Desktop.Native;

namespace Squishbox.Desktop.Window;

/// <summary>
/// Where a frame is drawn: straight into the window's letterbox rectangle, or (supersampled) into an offscreen
/// image twice the frame's size that is then scaled down into it — the anti-aliasing for renderers without MSAA
/// samples, such as Mesa's software renderer under Xvfb. Either way drawing code works in frame pixels with the
/// origin at the top left. Main thread only.
/// </summary>
public sealed class FrameTarget : IDisposable
{
    private RenderTexture2D texture;

    public FrameTarget(int supersample) => Supersample = Math.Clamp(supersample, 1, 4);

    public int Supersample { get; }

    /// <summary>Device pixels per frame pixel (for crisp text).</summary>
    public float PixelScale => Supersample;

    public FrameLayout Layout { get; private set; }

    public void Begin(FrameLayout layout)
    {
        Layout = layout;
        if (Supersample > 1)
        {
            int w = layout.Width * Supersample, h = layout.Height * Supersample;
            if (texture.Id == 0 || texture.Texture.Width != w || texture.Texture.Height != h)
            {
                if (texture.Id != 0)
                {
                    Raylib.UnloadRenderTexture(texture);
                }

                texture = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            }

            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(RaylibConvert.ToRaylib(Rendering.Backdrop.Clear));
            Rlgl.Viewport(0, 0, w, h);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(layout.X, layout.WindowHeight - layout.Y - layout.Height, layout.Width, layout.Height);
        }

        Use2D();
    }

    /// <summary>Frame-pixel 2D drawing (origin top left), after 3D or at the start.</summary>
    public void Use2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Layout.Width, Layout.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Limits drawing to <paramref name="frameRect"/> (frame pixels, origin top left), or lifts the limit (null).</summary>
    public void Clip(Platform.Rect? frameRect)
    {
        Rlgl.DrawRenderBatchActive();
        if (frameRect is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }

        // Scissor boxes are in device pixels of what is drawn into: the offscreen image, or the window around the frame.
        int s = Supersample;
        int x0 = (int)MathF.Floor(r.x * s), y0 = (int)MathF.Floor(r.y * s);
        int x1 = (int)MathF.Ceiling((r.x + r.width) * s), y1 = (int)MathF.Ceiling((r.y + r.height) * s);
        if (s > 1)
        {
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        }
        else
        {
            Raylib.BeginScissorMode(Layout.X + x0, Layout.Y + y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Puts the frame in the window (scaling the offscreen image down) and restores window-wide drawing.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (Supersample > 1)
        {
            Raylib.EndTextureMode();
            UseWindowPixels();
            var src = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
            var dst = new Rectangle(Layout.X, Layout.Y, Layout.Width, Layout.Height);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture.Texture, src, dst, default, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            UseWindowPixels();
        }
    }

    /// <summary>
    /// Drawing over the whole window in framebuffer pixels (origin top left), whatever raylib set up: after a
    /// texture pass it scales by the display's scale again, which would double everything on a Retina display.
    /// </summary>
    private void UseWindowPixels()
    {
        Rlgl.Viewport(0, 0, Layout.WindowWidth, Layout.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Layout.WindowWidth, Layout.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        if (texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(texture);
            texture = default;
        }
    }
}
