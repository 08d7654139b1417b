using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Squishbox.Desktop.Audio;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Native;
using Squishbox.Desktop.Rendering;
using Squishbox.Desktop.Services;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Hosting;
using Squishbox.Platform;

namespace Squishbox.Desktop.Window;

/// <summary>
/// The game in a window: opens it (9:16 portrait fitting the display, resizable, MSAA and vsync asked for), the
/// sound device, the renderer and the mouse, then runs the session's frames until it ends or the player quits.
/// F11 and Alt+Enter toggle full screen, Esc goes back or asks before quitting, H shows the controls.
/// Main thread only; one window per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly GameOptions options;
    private readonly IAudioBackend audio;
    private readonly string? audioWarning;
    private readonly ViewShake shake = new();
    private readonly WindowInput input = new();
    private readonly Overlays overlays = new();
    private readonly List<double> frameMillis = [];
    private FrameTarget? target;
    private SceneRenderer? renderer;
    private string? pendingShot;
    private bool quit;

    private DesktopWindow(GameOptions options)
    {
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        bool sized = options.ScreenWidth is not null && options.ScreenHeight is not null;
        Raylib.InitWindow(options.ScreenWidth ?? 540, options.ScreenHeight ?? 960, "Squishbox");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("cannot open a window (no display? try --headless)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        if (!sized)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            (int w, int h) = FrameLayout.InitialWindow(mw, mh);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
            }
        }

        if (options.FixedDt == null)
        {
            // Vsync paces the loop where it works; this keeps a display without it from spinning.
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz is > 20 and < 500 ? hz : 60);
        }

        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        audio = RaylibAudio.Create(options.Mute, out audioWarning);
    }

    /// <summary>Layout of the frame in the window right now.</summary>
    public static FrameLayout CurrentLayout() => FrameLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Opens the window and sound device, and makes the session on them (screen size = the frame's size).</summary>
    public static (DesktopWindow Window, GameSession Session) Open(GameOptions options, IEnumerable<Assembly> gameAssemblies)
    {
        ArgumentNullException.ThrowIfNull(options);
        var window = new DesktopWindow(options);
        try
        {
            EngineServices services = HeadlessServices.Create();
            services.Audio = window.audio;
            services.Haptics = window.shake;
            services.Browser = new SystemBrowser();
            var session = new GameSession(options, gameAssemblies, services);

            // In real time a scene load waits for its scene to be ready while the current one goes on being drawn;
            // a fixed-step run keeps its frames exactly as headless ones do.
            session.Host.DeferLoadsWhilePreparing = options.FixedDt == null;
            FrameLayout layout = CurrentLayout();
            services.ScreenWidth = layout.Width;
            services.ScreenHeight = layout.Height;
            return (window, session);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the session ends or the player quits; returns the exit code.</summary>
    public int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        World.Current = session.World;
        if (audioWarning != null)
        {
            Log.Warning(audioWarning);
        }

        // Without MSAA samples (software GL under Xvfb) pictures that are saved are supersampled instead.
        bool saves = options.Screenshot != null || session.Script != null;
        target = new FrameTarget(saves ? 2 : 1);
        renderer = new SceneRenderer(session.Host.Loader.Assets.Root, target);
        renderer.Overlay += (layout, ui) => overlays.Draw(layout, ui, input.Pins);
        session.Host.Renderer = renderer;
        if (session.Script != null)
        {
            session.Script.Screenshot = file => pendingShot = file;
        }
        else
        {
            session.Host.Input = input;
        }

        EngineServices services = session.World.Services;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!quit && !session.ShouldStop)
        {
            if (Raylib.WindowShouldClose())
            {
                quit = true;
                break;
            }

            double now = clock.Elapsed.TotalSeconds;
            float real = (float)Math.Clamp(now - last, 0, 0.25);
            last = now;
            HandleKeys(session.World);
            if (quit)
            {
                break;
            }

            RunOneFrame(session, services, real);
            // Kept only for a run of a set number of frames, which reports them at its end.
            if (options.Frames != null)
            {
                frameMillis.Add((clock.Elapsed.TotalSeconds - now) * 1000.0);
            }
        }

        if (options.Screenshot != null && quit)
        {
            // The player quit: draw one more frame to save it.
            pendingShot = null;
            RunOneFrame(session, services, 0, options.Screenshot);
        }

        ReportFrameTimes();
        return session.Finish();
    }

    private void RunOneFrame(GameSession session, EngineServices services, float real, string? forcedShot = null)
    {
        FrameLayout layout = CurrentLayout();
        services.ScreenWidth = layout.Width;
        services.ScreenHeight = layout.Height;
        renderer!.Layout = layout;
        renderer.ViewShift = shake.Advance(real);
        input.Layout = layout;
        input.Blocked = overlays.Blocking;
        renderer.Ui.Pointer = session.Script == null ? input.Cursor : null;
        float dt = options.FixedDt ?? Math.Min(real, 0.1f);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(Backdrop.Bars));
        session.Host.RunFrame(dt);
        string? shot = forcedShot ?? pendingShot ?? (session.ShouldStop ? options.Screenshot : null);
        pendingShot = null;
        if (shot != null)
        {
            Save(shot, layout);
        }

        Raylib.EndDrawing();
    }

    private void HandleKeys(World world)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.H) && !overlays.QuitAsked)
        {
            overlays.ControlsOpen = !overlays.ControlsOpen;
        }

        if (overlays.QuitAsked)
        {
            FrameLayout layout = CurrentLayout();
            System.Numerics.Vector2 m = Raylib.GetMousePosition();
            var p = new Vec2(m.X - layout.X, m.Y - layout.Y);
            (Rect quitButton, Rect stayButton) = Overlays.QuitButtons(layout.Width, layout.Height);
            bool click = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (Raylib.IsKeyPressed(KeyboardKey.Y) || (!alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) || (click && quitButton.Contains(p)))
            {
                quit = true;
                return;
            }

            if (Raylib.IsKeyPressed(KeyboardKey.N) || Raylib.IsKeyPressed(KeyboardKey.Escape) || (click && stayButton.Contains(p)))
            {
                overlays.QuitAsked = false;
            }

            return;
        }

        if (!Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            return;
        }

        if (overlays.ControlsOpen)
        {
            overlays.ControlsOpen = false;
            return;
        }

        if (BackAction.Target(world) is Button b)
        {
            b.Click();
        }
        else
        {
            overlays.QuitAsked = true;
        }
    }

    /// <summary>Saves the frame (inside the letterbox) as PNG; called after drawing and before the buffers swap.</summary>
    private static void Save(string file, FrameLayout layout)
    {
        string full = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        Image image = Raylib.LoadImageFromScreen();
        Raylib.ImageCrop(ref image, new Rectangle(layout.X, layout.Y, layout.Width, layout.Height));
        if (!Raylib.ExportImage(image, full))
        {
            Log.Error($"cannot save the screenshot {full}");
        }

        Raylib.UnloadImage(image);
    }

    /// <summary>A measured run (a frame count given) logs its median frame time.</summary>
    private void ReportFrameTimes()
    {
        if (options.Frames == null || frameMillis.Count < 3)
        {
            return;
        }

        // The first frames load the scene's GPU resources; leave them out.
        List<double> steady = frameMillis.Skip(Math.Min(5, frameMillis.Count / 4)).Order().ToList();
        double median = steady[steady.Count / 2];
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"frames: {frameMillis.Count}, median frame time {median:0.00} ms"));
    }

    public void Dispose()
    {
        renderer?.Dispose();
        target?.Dispose();
        (audio as IDisposable)?.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
