using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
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
/// F11 and Alt+Enter toggle full screen, Esc goes back or asks before quitting, H shows the controls, F12 saves a
/// screenshot into the pictures folder. The window opens where it was last time (unless <c>--screen</c> sets its
/// size); minimised, it stops drawing and the game waits; in the background the music fades down.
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
    private readonly MusicFade musicFade = new();
    private readonly ScreenshotNote shotNote = new();
    private readonly ToyImportNote toyNote = new();
    private readonly List<double> frameMillis = [];
    private readonly HashSet<KeyboardKey> pressedKeys = [];
    private readonly string windowFile;
    private readonly string? windowProblem;
    private readonly bool remembersWindow;
    private WindowState lastWindowed;
    private FirstLaunchNote? welcome;
    private bool screenshotAsked;
    private bool wasFocused = true;
    private bool notesHidden;
    private FrameTarget? target;
    private SceneRenderer? renderer;
    private string? pendingShot;
    private volatile bool quit;
    private volatile bool minimised;

    private DesktopWindow(GameOptions options)
    {
        this.options = options;
        RaylibFileGuard.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint;
        if (OperatingSystem.IsMacOS())
        {
            // A Retina framebuffer (twice the points in pixels). Elsewhere the window already works in real pixels
            // (the windowing layer is DPI-aware) and raylib's scaling of its own would size the content wrongly after a resize.
            flags |= ConfigFlags.HighDpiWindow;
        }

        Raylib.SetConfigFlags(flags);
        bool sized = options.ScreenWidth is not null && options.ScreenHeight is not null;
        // A size given on the command line is that run's own: it neither reads nor changes the remembered window.
        remembersWindow = !sized;
        windowFile = DesktopFiles.WindowState(options);
        Raylib.InitWindow(options.ScreenWidth ?? 540, options.ScreenHeight ?? 960, "Squishbox");
        if (!Raylib.IsWindowReady())
        {
            throw new StartupException("cannot open a window (run with --headless to play without one)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        bool startFullscreen = false;
        if (!sized)
        {
            WindowState? saved = WindowState.Load(windowFile, out windowProblem);
            List<ScreenRect> displays = WindowMetrics.Displays();
            int current = Raylib.GetCurrentMonitor();
            if (current > 0 && current < displays.Count)
            {
                // The default window goes on the display the window opened on.
                (displays[0], displays[current]) = (displays[current], displays[0]);
            }

            WindowState place = WindowPlacement.Place(saved, displays);
            WindowMetrics.Apply(place);
            startFullscreen = place.Fullscreen;
            lastWindowed = place with { Fullscreen = false };
            if (startFullscreen)
            {
                // Full screen keeps the windowed place to go back to: let the new size arrive first.
                WindowMetrics.WaitForSize(place);
            }
        }
        else
        {
            ScreenRect opened = WindowMetrics.WindowRect();
            lastWindowed = new WindowState(opened.X, opened.Y, opened.Width, opened.Height, false);
        }

        if (options.FixedDt == null)
        {
            // Vsync paces the loop where it works; this keeps a display without it from spinning.
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(hz is > 20 and < 500 ? hz : 60);
        }

        if (options.Fullscreen || startFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        audio = RaylibAudio.Create(options.Mute, out audioWarning);
    }

    /// <summary>The player's own toys of this run: files dropped on the window go to them, and their card is drawn.</summary>
    public Import.PlayerToyImports? Toys { get; set; }

    /// <summary>Layout of the frame in the window right now.</summary>
    public static FrameLayout CurrentLayout()
    {
        (int w, int h) = WindowMetrics.Pixels;
        return FrameLayout.Fit(w, h);
    }

    /// <summary>Opens the window and sound device, and makes the session on them (screen size = the frame's size).</summary>
    public static (DesktopWindow Window, GameSession Session) Open(GameOptions options, IEnumerable<Assembly> gameAssemblies, string? assetsRoot = null, ILogSink? logFile = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var window = new DesktopWindow(options);
        try
        {
            EngineServices services = HeadlessServices.Create();
            services.Audio = window.audio;
            services.Haptics = window.shake;
            services.Browser = new SystemBrowser();
            var session = new GameSession(options, gameAssemblies, services, assetsRoot, logFile);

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
        WindowIcon.Apply(session.Host.Loader.Assets.Root);
        if (audioWarning != null)
        {
            Log.Warning(audioWarning);
        }

        if (windowProblem != null)
        {
            Log.Warning(windowProblem);
        }

        welcome = new FirstLaunchNote(DesktopFiles.Welcomed(options), enabled: session.Script == null);

        // Without MSAA samples (software GL under Xvfb) pictures that are saved are supersampled instead.
        bool saves = options.Screenshot != null || session.Script != null;
        target = new FrameTarget(saves ? 2 : 1);
        renderer = new SceneRenderer(session.Host.Loader.Assets.Root, target);
        renderer.Overlay += (layout, ui) =>
        {
            if (!notesHidden)
            {
                welcome.Draw(layout, ui);
                shotNote.Draw(layout, ui);
                toyNote.Draw(layout, ui);
            }

            overlays.Draw(layout, ui, input.Pins);
        };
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
        // Asked to end (a terminal's Ctrl+C, logging out): leave the loop as if the window were closed, so the
        // window's place is remembered.
        using PosixSignalRegistration? stopOnTerm = StopOn(PosixSignal.SIGTERM), stopOnInt = StopOn(PosixSignal.SIGINT);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!quit && !session.ShouldStop)
        {
            if (Raylib.WindowShouldClose())
            {
                quit = true;
                break;
            }

            if (Raylib.IsWindowMinimized())
            {
                WaitWhileMinimised();
                last = clock.Elapsed.TotalSeconds; // the time spent minimised is no game time
                continue;
            }

            double now = clock.Elapsed.TotalSeconds;
            float real = (float)Math.Clamp(now - last, 0, 0.25);
            last = now;
            FollowWindow(session.World, real);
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
        RememberWindow();
        return session.Finish();
    }

    private PosixSignalRegistration? StopOn(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // Minimised, the loop sleeps in the window system's event wait, which a signal does not end: let it stop the process then.
                context.Cancel = !minimised;
                quit = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// While minimised nothing is drawn and no frame runs (no physics, squeeze or tween step), and every sound holds
    /// where it is. raylib's event poll waits for the next window event while the window is minimised; the short
    /// sleep only matters where a platform does not wait.
    /// </summary>
    private void WaitWhileMinimised()
    {
        var sounds = audio as RaylibAudio;
        sounds?.Pause();
        minimised = true;
        while (Raylib.IsWindowMinimized() && !Raylib.WindowShouldClose() && !quit)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowMinimized())
            {
                Thread.Sleep(50);
            }
        }

        minimised = false;
        sounds?.Resume();
    }

    /// <summary>Once a frame: the music's background fade, the notes' clocks, and the windowed place to remember.</summary>
    private void FollowWindow(World world, float real)
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            Log.Info(focused ? "the window is in front again: the music comes back" : "the window is in the background: the music fades down");
        }

        if (audio is RaylibAudio sounds)
        {
            sounds.MusicGain = musicFade.Advance(focused, real);
        }

        shotNote.Advance(real);
        welcome?.Advance(world, real);
        if (Toys != null && Raylib.IsFileDropped())
        {
            Toys.Drop(Raylib.GetDroppedFiles());
        }

        toyNote.Advance(Toys, real);
        NoteWindowedPlace();
    }

    /// <summary>Keeps the window's place while it is an ordinary window (full screen, its place from before is kept).</summary>
    private void NoteWindowedPlace()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowState(ConfigFlags.MaximizedWindow) && !Raylib.IsWindowMinimized())
        {
            ScreenRect r = WindowMetrics.WindowRect();
            lastWindowed = new WindowState(r.X, r.Y, r.Width, r.Height, false);
        }
    }

    /// <summary>Writes where the window was (its windowed place, and whether it was full screen) for the next start.</summary>
    private void RememberWindow()
    {
        if (!remembersWindow)
        {
            return;
        }

        NoteWindowedPlace(); // moved since the last frame (while a scene loaded, say)
        if (lastWindowed.Width <= 0)
        {
            return;
        }

        WindowState state = lastWindowed with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        if (!state.Save(windowFile))
        {
            Log.Warning($"cannot write the window state {windowFile}");
        }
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
        // A screenshot the player asked for shows the game, not the window's notes.
        notesHidden = screenshotAsked;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(Backdrop.Clear));
        session.Host.RunFrame(dt);
        string? shot = forcedShot ?? pendingShot ?? (session.ShouldStop ? options.Screenshot : null);
        pendingShot = null;
        if (shot != null)
        {
            Save(shot, layout);
        }

        if (screenshotAsked)
        {
            screenshotAsked = false;
            SavePlayerScreenshot(layout);
        }

        Raylib.EndDrawing();
    }

    private void HandleKeys(World world)
    {
        ReadKeys();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Pressed(KeyboardKey.F11) || (alt && Pressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        if (Pressed(KeyboardKey.F12))
        {
            screenshotAsked = true;
        }

        if (Pressed(KeyboardKey.H) && !overlays.QuitAsked)
        {
            overlays.ControlsOpen = !overlays.ControlsOpen;
            welcome?.Dismiss();
        }

        if (overlays.QuitAsked)
        {
            FrameLayout layout = CurrentLayout();
            System.Numerics.Vector2 m = WindowMetrics.Mouse;
            var p = new Vec2(m.X - layout.X, m.Y - layout.Y);
            (Rect quitButton, Rect stayButton) = Overlays.QuitButtons(layout.Width, layout.Height);
            bool click = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (Pressed(KeyboardKey.Y) || (!alt && Pressed(KeyboardKey.Enter)) || (click && quitButton.Contains(p)))
            {
                quit = true;
                return;
            }

            if (Pressed(KeyboardKey.N) || Pressed(KeyboardKey.Escape) || (click && stayButton.Contains(p)))
            {
                overlays.QuitAsked = false;
            }

            return;
        }

        if (!Pressed(KeyboardKey.Escape))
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

    /// <summary>
    /// This frame's key presses, from raylib's queue of them as well as its key states: a tap shorter than a frame
    /// (pressed and released between two polls) is in the queue though the key state never shows it.
    /// </summary>
    private void ReadKeys()
    {
        pressedKeys.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            pressedKeys.Add((KeyboardKey)key);
        }
    }

    private bool Pressed(KeyboardKey key) => pressedKeys.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>F12: the frame as a time-stamped PNG in the player's pictures folder, and a note saying where.</summary>
    private void SavePlayerScreenshot(FrameLayout layout)
    {
        string? file = null;
        try
        {
            string folder = PicturesFolder.Current();
            Directory.CreateDirectory(folder);
            file = PicturesFolder.NewFile(folder, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot make the screenshot folder ({e.Message})");
        }

        if (file != null && Save(file, layout))
        {
            shotNote.Show(ScreenshotNote.Saved(file, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        }
        else
        {
            shotNote.Show("The screenshot could not be saved");
        }
    }

    /// <summary>
    /// Saves the frame (inside the letterbox, in framebuffer pixels) as PNG; called after drawing and before the
    /// buffers swap. The pixels are read at the framebuffer's own size, which on a scaled display is not the
    /// window's size in raylib's screen units.
    /// </summary>
    private static unsafe bool Save(string file, FrameLayout layout)
    {
        string full = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(full);
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        (int w, int h) = WindowMetrics.Pixels;
        var image = new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageCrop(ref image, new Rectangle(layout.X, layout.Y, layout.Width, layout.Height));
        bool saved = RaylibFileGuard.WriteThrough(full, () => Raylib.ExportImage(image, full));
        if (!saved)
        {
            Log.Error($"cannot save the screenshot {full}");
        }

        Raylib.UnloadImage(image);
        return saved;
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
