using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Aerocab.Engine;

/// <summary>
/// Runs the engine in a real window through raylib: feeds input, keeps the screen size current,
/// runs the frame loop and draws the cameras, then the UI. F11 toggles full screen. Escape is
/// the game's back key, so it does not close the window. F3 shows frame rate and draw calls.
/// </summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "no display: run under a desktop session or xvfb-run";

    /// <summary>True when a display server is named (X11 or Wayland on Linux; always elsewhere).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static nint heldDisplay;
    private static nint closeDisplay;

    /// <summary>
    /// True when the named display answers. raylib does not survive a display that fails to open
    /// (it goes on without a GL context and crashes), so the host asks the X server itself first.
    /// The connection stays open until the window is up: an X server resets when its last client
    /// leaves, and a window opened during that reset fails.
    /// </summary>
    public static unsafe bool CanReachDisplay()
    {
        if (!HasDisplay()) return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true; // Wayland only: let raylib try
        if (heldDisplay != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return true;
        // A server in the middle of a reset refuses for a moment; ask a few times.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var d = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (d != 0)
            {
                heldDisplay = d;
                closeDisplay = close;
                return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// The window size to open: what was asked, held to the screen (a window larger than the X
    /// screen ends in X errors), with one line when it was cut.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, (int Width, int Height)? screen)
    {
        if (screen is not { } size || size.Width <= 0 || size.Height <= 0) return (width, height);
        var (sw, sh) = size;
        if (width <= sw && height <= sh) return (width, height);
        int w = Math.Min(width, sw), h = Math.Min(height, sh);
        Log.Info($"window {width}x{height} is larger than the screen ({sw}x{sh}), opening {w}x{h}");
        return (w, h);
    }

    // The X screen's size through the connection the display probe holds; null when there is none.
    private static unsafe (int, int)? DisplaySize()
    {
        if (heldDisplay == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
            return null;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(heldDisplay);
        return (((delegate* unmanaged<nint, int, int>)displayWidth)(heldDisplay, screen),
                ((delegate* unmanaged<nint, int, int>)displayHeight)(heldDisplay, screen));
    }

    private static unsafe void ReleaseDisplayProbe()
    {
        if (heldDisplay == 0) return;
        ((delegate* unmanaged<nint, int>)closeDisplay)(heldDisplay);
        heldDisplay = 0;
    }

    /// <summary>Draw calls of the last frame's 3D pass.</summary>
    public static int LastDrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame, over all cameras.</summary>
    public static long LastTriangles { get; private set; }

    /// <summary>Meshes uploaded in the last frame (steadily above zero means a mesh changes every frame).</summary>
    public static int LastUploads { get; private set; }

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> to load the first scene, and runs until the
    /// window closes or the frame budget is spent. Returns the process exit code.
    /// </summary>
    public static int Run(WindowOptions options, Action start)
    {
        if (!CanReachDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        // The fonts' glyphs are rendered while the window opens.
        FontLibrary.Prepare();
        // Quiet while opening: a display that cannot be reached must give one line, not raylib's chatter.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow;
        if (options.TargetFps > 0 && options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = FitToScreen(Math.Max(options.Width, 320), Math.Max(options.Height, 180), DisplaySize());
        try
        {
            Raylib.InitWindow(width, height, options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // The display answered: what is missing is the graphics library, not a display.
            ReleaseDisplayProbe();
            Console.Error.WriteLine($"cannot load the graphics library: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            ReleaseDisplayProbe();
            Console.Error.WriteLine($"cannot open a window: {e.GetType().Name}: {e.Message}");
            return 2;
        }
        if (!Raylib.IsWindowReady())
        {
            // The display answered but gave no window with a graphics context.
            ReleaseDisplayProbe();
            Console.Error.WriteLine("cannot open a window: the display gave no OpenGL 3.3 context");
            return 2;
        }
        ReleaseDisplayProbe();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        var scene3d = new RaylibSceneRenderer();
        var painter = new UIPainter();
        var mixer = new AudioMixer();
        RaylibAudioOutput? audio = null;
        int exitCode = 0;
        screenshotFailed = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetTargetFPS(options.Frames != null ? 0 : Math.Max(options.TargetFps, 0));
            if (options.Fullscreen) ToggleFullscreen();
            dpiKnown = false;
            dpiOverride = options.Dpi is > 0 ? options.Dpi : null;
            UpdateScreen();
            scene3d.Init();
            FontLibrary.Load();
            if (options.AudioOutPath != null)
            {
                // Rendered in game time to a file, so no device is opened.
                try
                {
                    mixer.RecordTo(options.AudioOutPath);
                    Audio.Backend = mixer;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Error($"sound: cannot write {options.AudioOutPath} ({e.Message}); sound is off");
                }
            }
            else
            {
                audio = RaylibAudioOutput.TryOpen(mixer);
                Audio.Backend = audio != null ? mixer : null;
            }
            Log.Info($"window {Screen.Width}x{Screen.Height}, {Rlgl.GetVersion()} renderer");

            // Ctrl+C or a polite kill closes like the window's close button: settings get written.
            // Signals arrive on another thread: the quit goes to this host's context.
            var context = EngineContext.Current;
            context.MakeProcessDefault();
            void OnSignal(PosixSignalContext signal)
            {
                signal.Cancel = true;
                using (context.Enter()) Application.Quit();
            }
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
            signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
            start();

            int frame = 0;
            var drawer = new FrameDrawer(scene3d, painter);
            var recent = new double[300];
            var drawShare = new (double Draw, double Present)[300];
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                frame++;
                Phases?.StartFrame();
                bool lastFrame = options.Frames is int n && frame >= n;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) ToggleStats();
                ApplyDisplaySettings(options);
                UpdateScreen();
                RaylibInput.Poll(Input.Feed);

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                float step = options.FixedFrameTime is float fixedStep ? fixedStep : frame == 1 ? 1f / 60f : dt;
                drawer.Drew = false;
                drawer.Screenshot = lastFrame ? options.ScreenshotPath : null;
                EngineLoop.Frame(step, drawer.Draw);
                // No scene drew this frame (none loaded): keep the window alive and responsive.
                if (!drawer.Drew) drawer.Draw();
                Phases?.EndFrame();
                double took = clock.Elapsed.TotalSeconds - now;
                options.FrameTimer?.Invoke(took);
                recent[frame % recent.Length] = took;
                drawShare[frame % recent.Length] = (lastDrawSeconds, lastPresentSeconds);
                if (lastFrame) break;
            }
            int count = Math.Min(frame, recent.Length);
            var seen = recent.Take(count).Where(t => t > 0).Order().ToArray();
            if (seen.Length > 0)
            {
                double drawMs = drawShare.Take(count).Select(d => d.Draw).Order().ElementAt(count / 2) * 1000;
                double presentMs = drawShare.Take(count).Select(d => d.Present).Order().ElementAt(count / 2) * 1000;
                Log.Info($"{frame} frames; recent median frame {seen[seen.Length / 2] * 1000:0.0} ms (drawing {drawMs:0.0}, presenting {presentMs:0.0}), {LastDrawCalls} draw calls, {LastTriangles} triangles, {LastUploads} mesh uploads");
            }
        }
        catch (Exception e)
        {
            Faults.Report("the window host", e);
            exitCode = 1;
        }
        finally
        {
            foreach (var r in signals) r.Dispose();
            signals.Clear();
            SceneManager.UnloadCurrent();
            Prefs.Save();
            Audio.Backend = null;
            audio?.Dispose();
            mixer.Dispose();
            painter.Dispose();
            scene3d.Dispose();
            FontLibrary.Unload();
            Raylib.CloseWindow();
        }
        // A run asked for a picture that could not be written has failed, whatever it drew.
        if (screenshotFailed && exitCode == 0) exitCode = 1;
        return exitCode;
    }

    /// <summary>The frame's draw step, made once: a lambda per frame would be garbage every frame.</summary>
    private sealed class FrameDrawer
    {
        public bool Drew;
        public string? Screenshot;
        public readonly Action Draw;

        public FrameDrawer(RaylibSceneRenderer scene3d, UIPainter painter)
        {
            Draw = () =>
            {
                Drew = true;
                DrawFrame(scene3d, painter, Screenshot);
            };
        }
    }

    private static readonly List<PosixSignalRegistration> signals = new();

    /// <summary>Saves the next drawn frame as PNG here (tools that tour a scene); cleared once taken.</summary>
    public static string? NextScreenshot { get; set; }

    /// <summary>When set, every drawn frame records where its time went (benchmarks; it slows the frame a little).</summary>
    public static FramePhases? Phases { get; set; }

    private static readonly Stopwatch DrawClock = Stopwatch.StartNew();
    private static double lastDrawSeconds, lastPresentSeconds;

    private static void DrawFrame(RaylibSceneRenderer scene3d, UIPainter painter, string? screenshot)
    {
        if (screenshot == null && NextScreenshot != null)
        {
            screenshot = NextScreenshot;
            NextScreenshot = null;
        }
        bool firstOfScene = SceneLoadClock.DrawStarted();
        var phases = Phases;
        phases?.Begin();
        double t0 = DrawClock.Elapsed.TotalSeconds;
        Raylib.BeginDrawing();
        var scene = Scene.Current;
        // A scene that opens behind its loading screen shows the screen at once; its world follows next frame.
        bool behindCover = firstOfScene && scene != null && ScreenCover.IsUp(scene);
        if (scene == null || behindCover || !RaylibSceneRenderer.CoversWindow(scene)) RaylibSceneRenderer.ClearWindow(new RlColor(0, 0, 0, 255));
        if (scene != null)
        {
            if (behindCover)
            {
                scene.TryGetSystem<RenderSystem>()?.Cull();
                LastDrawCalls = 0;
                LastUploads = 0;
                LastTriangles = 0;
            }
            else
            {
                scene3d.Render(scene);
                LastDrawCalls = scene3d.DrawCalls;
                LastUploads = scene3d.Uploads;
                LastTriangles = scene3d.Triangles;
            }
            painter.Paint(scene);
            phases?.Mark(FramePhases.Phase.Ui);
        }
        if (showStats)
        {
            // A developer's corner readout; F3 toggles it.
            string stats = $"{Raylib.GetFPS()} fps  {Raylib.GetFrameTime() * 1000f:0.0} ms  {LastDrawCalls} draw calls  {LastTriangles / 1000}k triangles";
            Raylib.DrawRectangle(8, Raylib.GetScreenHeight() - 30, 12 + stats.Length * 9, 24, new RlColor(0, 0, 0, 160));
            Raylib.DrawText(stats, 14, Raylib.GetScreenHeight() - 26, 16, new RlColor(255, 255, 255, 255));
        }
        if (screenshot != null) SaveScreenshot(screenshot);
        double t1 = DrawClock.Elapsed.TotalSeconds;
        Raylib.EndDrawing();
        phases?.Mark(FramePhases.Phase.Present);
        // Presenting waits for the software renderer to finish the frame, so most drawing cost shows here.
        lastDrawSeconds = t1 - t0;
        lastPresentSeconds = DrawClock.Elapsed.TotalSeconds - t1;
        // The frame is on the screen now: a scene's first one ends its load.
        SceneLoadClock.FrameDrawn(lastDrawSeconds * 1000, lastPresentSeconds * 1000, worldDrawn: !behindCover);
    }

    private static bool screenshotFailed;

    // No folder is made: the picture goes where it was asked or nowhere, and the run then fails.
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir) || !Raylib.ExportImage(img, full))
            {
                screenshotFailed = true;
                Log.Error($"screenshot: could not write {LogText.Escape(full)}");
            }
            else Log.Info($"screenshot saved to {LogText.Escape(full)}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static void UpdateScreen()
    {
        int w = Math.Max(Raylib.GetScreenWidth(), 1), h = Math.Max(Raylib.GetScreenHeight(), 1);
        bool full = Raylib.IsWindowFullscreen();
        bool changed = w != Screen.Width || h != Screen.Height || full != Screen.FullScreen || !dpiKnown;
        Screen.Width = w;
        Screen.Height = h;
        Screen.FullScreen = full;
        // Asking which monitor the window is on costs a round trip to the display server: only on change.
        if (!changed) return;
        dpiKnown = true;
        int mon = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(mon);
        int px = Raylib.GetMonitorWidth(mon);
        // Xvfb and some drivers report no physical size: an ordinary desktop monitor then.
        Screen.Dpi = dpiOverride ?? (mm > 0 && px > 0 ? px / (mm / 25.4f) : 96f);
    }

    private static int windowedWidth = 1280, windowedHeight = 720;
    private static bool dpiKnown;
    private static float? dpiOverride;
    private static bool showStats;

    private static (bool Full, int W, int H, int Fps)? appliedDisplay;

    private static void ToggleStats()
    {
        PlayerSettings.Current.ShowFrameRate = !PlayerSettings.Current.ShowFrameRate;
        PlayerSettings.NotifyChanged();
    }

    /// <summary>Follows the player's display options: full screen, window size, frame-rate cap, the F3 read-out.</summary>
    private static void ApplyDisplaySettings(WindowOptions options)
    {
        var s = PlayerSettings.Current;
        showStats = s.ShowFrameRate;
        var want = (s.Fullscreen, s.WindowWidth, s.WindowHeight, s.FrameRateCap);
        if (appliedDisplay is not { } was)
        {
            // The window opened as the command line and the options said; only later changes act here.
            appliedDisplay = want;
            return;
        }
        if (want == was) return;
        appliedDisplay = want;
        if (want.FrameRateCap != was.Fps && options.Frames == null) Raylib.SetTargetFPS(Math.Max(want.FrameRateCap, 0));
        if (want.Fullscreen != was.Full)
        {
            if (want.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        }
        else if (!want.Fullscreen && (want.WindowWidth, want.WindowHeight) != (was.W, was.H))
            Raylib.SetWindowSize(want.WindowWidth, want.WindowHeight);
        if (want.Fullscreen) (windowedWidth, windowedHeight) = (want.WindowWidth, want.WindowHeight);
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int mon = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
    }
}
