using System.Numerics;
using Raylib_cs;
using Image = Squishbox.Platform.Image;
using Transform = Squishbox.Platform.Transform;
using Squishbox.Desktop.Rendering;
using Squishbox.Desktop.Window;
using Squishbox.Platform;

namespace Squishbox.Desktop.UI;

/// <summary>
/// Draws the interface over the scene in object order (parents under their children): images with their shadows,
/// buttons' hover and pressed looks (a pressed button and its children shrink to 95 %), groups that fade and scale
/// as one (<see cref="CanvasGroup"/>: panels opening and closing), elements turned about the screen's normal (a
/// wiggling tile), text, confetti bursts, lists clipped to their scroll views with an indicator beside them, and the
/// immediate-mode labels of the frame. Frame pixels, origin top left. Main thread only.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const float PressedScale = 0.95f;
    private static readonly Platform.Color ShadowColor = new(0.353f, 0.290f, 0.416f, 0.20f);
    private static readonly Platform.Color IndicatorColor = new(0.353f, 0.290f, 0.416f, 0.28f);

    private readonly PanelPainter painter;
    private readonly TextureCache textures;
    private readonly TextDrawer text;
    private readonly FontCache fonts;

    public UiRenderer(string shaderFolder, string defaultFont, TextureCache textures)
    {
        painter = new PanelPainter(shaderFolder);
        this.textures = textures;
        fonts = new FontCache(defaultFont);
        text = new TextDrawer(fonts);
    }

    public TextDrawer Text => text;

    public PanelPainter Painter => painter;

    /// <summary>Where the pointer is, in frame pixels from the bottom left (for hover looks); null when unknown.</summary>
    public Vec2? Pointer { get; set; }

    public void Draw(World world, FrameTarget target)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(target);
        int frameWidth = target.Layout.Width, frameHeight = target.Layout.Height;
        text.PixelScale = target.PixelScale;
        Rect? clip = null;
        ListView<SceneObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || !o.activeInHierarchy)
            {
                continue;
            }

            UIRect? r = o.GetComponent<UIRect>();
            if (r == null || !r.enabled)
            {
                continue;
            }

            // Inside a scroll view only what shows through its viewport is drawn.
            Rect? wanted = ScrollView.ClipOf(o);
            if (wanted != clip)
            {
                clip = wanted;
                target.Clip(clip is { } c ? new Rect(c.x, frameHeight - (c.y + c.height), c.width, c.height) : null);
            }

            Rect sr = Grouped(o.transform, Pressed(o.transform, r.ScreenRect), out float groupAlpha, out float groupScale);
            if (groupAlpha <= 0f || (clip is { } shown && (sr.y > shown.y + shown.height || sr.y + sr.height < shown.y)))
            {
                continue;
            }

            float x = sr.x, y = frameHeight - (sr.y + sr.height), w = sr.width, h = sr.height;
            float scale = UIRect.Scale * groupScale;
            float tilt = Tilt(o.transform, frameHeight, out Vector2 pivot);
            if (tilt != 0)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0);
                Rlgl.Rotatef(tilt, 0, 0, 1);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
            }

            Image? img = o.GetComponent<Image>();
            if (img != null && img.enabled)
            {
                Platform.Color c = img.color;
                c.a *= groupAlpha;
                Button? b = o.GetComponent<Button>();
                if (b != null && b.enabled && b.interactable && !b.IsPressed && Pointer is Vec2 p && sr.Contains(p))
                {
                    c = Platform.Color.Lerp(c, new Platform.Color(1, 1, 1, c.a), 0.18f);
                }
                else if (b != null && !b.interactable)
                {
                    c = new Platform.Color(c.r * 0.85f + 0.1f, c.g * 0.85f + 0.1f, c.b * 0.85f + 0.1f, c.a * 0.6f);
                }

                float radius = img.cornerRadius * scale;
                if (img.shadow)
                {
                    painter.Shadow(x, y, w, h, radius, 18f * scale, 8f * scale, ShadowColor * (c.a <= 0 ? 0 : 1));
                }

                uint tex = img.sprite?.texture != null ? textures.Get(img.sprite.texture).Id : textures.White.Id;
                Vec2 shift = img.uvScroll * Time.time;
                shift = new Vec2(shift.x - MathF.Floor(shift.x), shift.y - MathF.Floor(shift.y));
                Platform.Color bottom = c;
                if (img.gradient)
                {
                    bottom = img.bottomColor;
                    bottom.a *= groupAlpha;
                }

                painter.Panel(x, y, w, h, radius, img.fillMethod, img.fillMethod == FillMethod.None ? 1f : img.fillAmount, tex, c, shift, bottom);
            }

            Platform.Text? t = o.GetComponent<Platform.Text>();
            if (t != null && t.enabled)
            {
                Platform.Color tc = t.color;
                tc.a *= groupAlpha;
                text.Draw(t.text, x, y, w, h, t.fontSize * scale * PressScale(o.transform), tc, t.alignment, t.font?.AssetPath);
            }

            ParticleEffect? fx = o.GetComponent<ParticleEffect>();
            if (fx != null && fx.enabled)
            {
                DrawConfetti(fx, new Vec2(x + w / 2, y + h / 2), scale);
            }

            if (tilt != 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }

            if (o.GetComponent<ScrollView>() is { enabled: true } list)
            {
                DrawIndicator(list, x, y, w, h, scale);
            }
        }

        if (clip != null)
        {
            target.Clip(null);
        }

        DrawLooseConfetti(world, frameWidth, frameHeight);

        foreach (GuiLabel l in world.GuiQueue)
        {
            text.Draw(l.Text, l.X, l.Y, l.Width, l.Height, l.FontSize, l.Color, l.Alignment, null);
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Confetti on objects without a rectangle: from the object's place on screen, or the top centre.</summary>
    private void DrawLooseConfetti(World world, int frameWidth, int frameHeight)
    {
        ListView<SceneObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.PendingDestroy || !o.activeInHierarchy || o.GetComponent<UIRect>() != null)
            {
                continue;
            }

            ParticleEffect? fx = o.GetComponent<ParticleEffect>();
            if (fx == null || !fx.enabled || !fx.isPlaying)
            {
                continue;
            }

            Vec2 origin = new(frameWidth / 2f, frameHeight * 0.35f);
            if (Camera.main is Camera cam)
            {
                Vec3 s = cam.WorldToScreenPoint(o.transform.position);
                if (s.z > 0)
                {
                    origin = new Vec2(s.x, frameHeight - s.y);
                }
            }

            DrawConfetti(fx, origin, UIRect.Scale);
        }
    }

    private static void DrawConfetti(ParticleEffect fx, Vec2 originTopLeft, float scale)
    {
        if (!fx.isPlaying)
        {
            return;
        }

        float age = Time.time - fx.StartTime;
        List<Platform.Color> custom = fx.colors;
        int colorCount = custom.Count > 0 ? custom.Count : Confetti.Palette.Length;
        int seed = (int)(fx.StartTime * 1000f) ^ (fx.Bursts * 7919);
        int count = Math.Clamp(fx.count, 0, 400);
        for (int i = 0; i < count; i++)
        {
            Flake f = Confetti.At(seed, i, age, fx.duration, colorCount);
            if (f.Alpha <= 0)
            {
                continue;
            }

            Platform.Color c = custom.Count > 0 ? custom[f.ColorIndex] : Confetti.Palette[f.ColorIndex];
            // The back of a flake is a little darker, so the flip reads.
            float shade = f.Flip >= 0 ? 1f : 0.8f;
            var rc = new Raylib_cs.Color((byte)(c.r * shade * 255), (byte)(c.g * shade * 255), (byte)(c.b * shade * 255), (byte)(c.a * f.Alpha * 255));
            float w = Confetti.Width * scale * MathF.Max(0.15f, MathF.Abs(f.Flip));
            float h = Confetti.Height * scale;
            var rect = new Rectangle(originTopLeft.x + f.Offset.x * scale, originTopLeft.y - f.Offset.y * scale, w, h);
            Raylib.DrawRectanglePro(rect, new Vector2(w / 2, h / 2), f.AngleDegrees, rc);
        }

    }

    /// <summary>
    /// A list's scroll indicator: a slim pill beside the viewport (its x, y, w, h in frame pixels, top left), as
    /// long as the share of the list in view and as far down as the list is scrolled; none when everything shows.
    /// </summary>
    private void DrawIndicator(ScrollView list, float x, float y, float w, float h, float scale)
    {
        float max = list.MaxScroll, view = list.ViewportHeight;
        if (max <= 0 || view <= 0)
        {
            return;
        }

        float length = MathF.Max(h * view / (view + max), 48 * scale);
        float top = y + (h - length) * (list.ScrollPosition / max);
        float width = 10 * scale;
        float cx = x + w + list.indicatorOffset * scale;
        painter.Panel(cx - width / 2, top, width, length, width / 2, FillMethod.None, 1f, textures.White.Id, IndicatorColor);
    }

    /// <summary>The turn (degrees, about the screen's normal) of the nearest turned element at or above this object, and the middle of its rectangle it turns about (frame pixels, top left).</summary>
    private static float Tilt(Transform t, int frameHeight, out Vector2 pivot)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            float z = p.localEulerAngles.z;
            if (MathF.Abs(z > 180 ? z - 360 : z) > 0.01f && p.gameObject.GetComponent<UIRect>() is UIRect r)
            {
                Vec2 c = r.ScreenRect.center;
                pivot = new Vector2(c.x, frameHeight - c.y);
                return z > 180 ? z - 360 : z;
            }
        }

        pivot = default;
        return 0;
    }

    /// <summary>
    /// The rectangle as the groups at and above this object draw it (each scales it about its own rectangle's centre,
    /// innermost first), with the product of their opacities and scales.
    /// </summary>
    private static Rect Grouped(Transform t, Rect r, out float alpha, out float scale)
    {
        alpha = 1f;
        scale = 1f;
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<CanvasGroup>() is not { enabled: true } g)
            {
                continue;
            }

            alpha *= g.alpha;
            if (g.scale != 1f && p.gameObject.GetComponent<UIRect>() is UIRect gr)
            {
                Vec2 c = gr.ScreenRect.center;
                r = new Rect(c.x + (r.x - c.x) * g.scale, c.y + (r.y - c.y) * g.scale, r.width * g.scale, r.height * g.scale);
                scale *= g.scale;
            }
        }

        return r;
    }

    /// <summary>The rectangle shrunk about the centre of the nearest pressed button at or above this object.</summary>
    private static Rect Pressed(Transform t, Rect r)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            Button? b = p.gameObject.GetComponent<Button>();
            if (b != null && b.IsPressed && p.gameObject.GetComponent<UIRect>() is UIRect br)
            {
                Vec2 c = br.ScreenRect.center;
                return new Rect(c.x + (r.x - c.x) * PressedScale, c.y + (r.y - c.y) * PressedScale, r.width * PressedScale, r.height * PressedScale);
            }
        }

        return r;
    }

    private static float PressScale(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Button>() is { IsPressed: true })
            {
                return PressedScale;
            }
        }

        return 1f;
    }

    public void Dispose()
    {
        painter.Dispose();
        fonts.Dispose();
    }
}
