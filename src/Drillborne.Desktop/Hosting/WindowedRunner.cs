using System.Diagnostics;
using System.Numerics;
using Drillborne.Desktop.Audio;
using Drillborne.Desktop.Input;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Rendering;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Hosting;

/// <summary>When a windowed run ends by itself, and what it leaves behind.</summary>
public sealed record WindowedRunOptions
{
    public string Title { get; init; } = "Drillborne";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }
    public int? BenchFrames { get; init; }
    public int BenchWarmupFrames { get; init; } = 60;
    public bool Hidden { get; init; }

    /// <summary>The size was asked for on the command line: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A graphics level to start at (render scale and post-processing), over the game's.</summary>
    public Cli.GraphicsLevel? Graphics { get; init; }

    /// <summary>Store links are only written to the log, no browser is started.</summary>
    public bool NoBrowser { get; init; }

    /// <summary>Smooth edges with 4× multisampling (costs a good share of the frame on a software renderer).</summary>
    public bool Multisample { get; init; }

    /// <summary>Plays instead of the mouse and keyboard when set.</summary>
    public Game.Autopilot? Autopilot { get; init; }

    /// <summary>The font book, made on another thread while the window opens (its characters gathered and
    /// the atlases of the first scene's labels being rasterised); without it the run makes its own.</summary>
    public FontBook? Fonts { get; init; }

    /// <summary>The window was opened hidden ahead of the run: it is shown when the first frame is drawn.</summary>
    public bool ShowWithFirstFrame { get; init; }

    /// <summary>With an autopilot: end once it has booked this many runs.</summary>
    public int? Runs { get; init; }

    /// <summary>With an autopilot and a screenshot file: capture this moment of the run and end.</summary>
    public Game.ScreenshotMoment? ScreenshotWhen { get; init; }

    /// <summary>Marks along the start, written once the first frame is drawn (off unless asked for).</summary>
    public StartTrace Trace { get; init; } = StartTrace.Off;
}

/// <summary>
/// The windowed loop. Each frame: feed input; run the world's frame, or, while an advert covers the
/// game, advance only the advert on real time; sync audio; draw the 3D scene and the widgets into the
/// letterboxed play area (and the advert card over it). Ends when the game quits, the window is closed,
/// the game time runs out or the benchmark is done; the caller must have checked for a display.
/// </summary>
public static class WindowedRunner
{
    /// <summary>Longest frame the world is told about: a stall (a dragged window, a debugger) does not become one huge step.</summary>
    private const float MaxFrameSeconds = 0.5f;

    /// <summary>
    /// Opens the window ahead of <see cref="Run"/>, so that the program can make its world meanwhile;
    /// raylib's lines go to <paramref name="log"/> until Run hands them to the world's log. False when no
    /// window could be opened.
    /// </summary>
    public static bool OpenWindow(WindowedRunOptions options, ILog log)
    {
        RaylibLogBridge.Attach(log);
        bool uncapped = options.BenchFrames is not null || options.ScreenshotWhen is not null;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        if (!uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        return Raylib.IsWindowReady();
    }

    /// <summary>Closes a window opened ahead by <see cref="OpenWindow"/> that no run will use.</summary>
    public static void CloseWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>The pixel sizes (and weights) of the shown labels of the world, each once.</summary>
    internal static HashSet<(float Pixels, bool Bold)> ShownTextSizes(World world, float scale)
    {
        var sizes = new HashSet<(float, bool)>();
        var labels = new List<Text>();
        foreach (var go in world.Objects)
        {
            labels.Clear();
            go.GetComponents(labels);
            foreach (var label in labels)
                if (label.enabled && label.text.Length > 0 && go.activeInHierarchy) sizes.Add((label.fontSize * scale, label.bold));
        }
        return sizes;
    }

    public static int Run(World world, WindowedRunOptions options, TextWriter stdout, Func<bool>? interrupted = null)
    {
        var log = world.Log;
        var trace = options.Trace;
        trace.Mark("run: begun");
        bool bench = options.BenchFrames is not null;
        // Waiting for a moment of an autoplayed run: fixed 1/60 s frames as fast as they draw, so the moment
        // comes sooner than in real time and the same way each time for a seed.
        bool fixedFrames = options.ScreenshotWhen is not null;
        bool uncapped = bench || fixedFrames;
        bool opened = Raylib.IsWindowReady();
        RaylibLogBridge.Attach(log);
        if (!opened && !OpenWindow(options, log))
        {
            log.Error("the window could not be opened");
            return 1;
        }
        Raylib.SetWindowMinSize(320, 320);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(uncapped ? 0 : Math.Max(world.Screen.targetFrameRate, 0));
        var memory = StartWindow(world, options, log);
        trace.Mark("run: window sized"); 
        bool fullscreen = false;
        if (options.Graphics is { } level) SetGraphics(world.Screen, level, log);

        var clock = Stopwatch.StartNew();
        var bindings = new KeyBindingCache(world.Store, () => clock.Elapsed.TotalSeconds);
        IInputSource input = options.Autopilot
            ?? (IInputSource)new Game.KeyboardSteering(world, new DesktopInput(new RaylibDeviceState(), () => world.Screen, bindings.Current));
        // The game says when its moment has come; the front-end only asks.
        Game.IMomentWatch? moments = options.ScreenshotWhen is { } when ? new Game.ScreenshotMoments(when) : null;

        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        int targetFps = world.Screen.targetFrameRate;

        var fonts = options.Fonts ?? new FontBook(log, FontBook.DefaultFolder);
        // The world's first frame (its starts and first layout: code run for the first time) runs on another
        // thread while this one makes the renderers; its input is fed here first, as in every frame. Nothing
        // here touches the world until it is done. The sizes of the labels it shows are rasterised on
        // further threads after it.
        float textScale = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.Screen.width, world.Screen.height).Scale;
        var firstFrame = world.Ads.IsShowing ? null : StartFirstFrame(world, input, moments, fixedFrames, fonts, textScale, trace, ref focused, ref minimised);
        if (firstFrame is null) fonts.Prepare(ShownTextSizes(world, textScale));
        trace.Mark("run: first frame started");
        var canvas = new Canvas2D(fonts);
        // The earth pattern of the ground is painted after the first frame too: the game's scenes come in
        // from black, so the first frame shows no ground (its picture is the same either way).
        var scene = new SceneRenderer(log, earthLater: true);
        trace.Mark("run: scene renderer");
        var backdrop = new Backdrop();
        var widgets = new WidgetRenderer(canvas, log);
        var markers = new MarkerOverlay(canvas);
        var immediate = new ImmediateGuiRenderer(canvas, scene.GraphicsDevice);
        var advert = new AdvertOverlay();
        trace.Mark("run: renderers made");
        // The scene pass's shaders are compiled after the first frame, which is drawn straight into the
        // window at full resolution: the player sees a picture that much sooner.
        ScenePass? pass = null;
        var links = options.NoBrowser ? UrlOpener.LogOnly(log) : new UrlOpener(log);
        // The audio device is opened after the first frame is drawn: a source already playing when it
        // first syncs starts then (the menu music a frame late), and the first picture comes that much sooner.
        AudioAdapter? audio = null;
        var shakes = new AppearanceWatch<ShakeOnAppear>();
        var shake = new ScreenShake();

        var frameTimes = new List<double>();
        using var frameLog = FrameLog.FromEnvironment();
        long stepsBefore = world.Time.physicsStepCount;
        long lastTick = 0;
        int framesRun = 0;
        int exitCode = 0;
        bool cursorHand = false;
        (int Width, int Height)? begun = null;

        while (true)
        {
            frameLog.BeginFrame();
            bool closing = Raylib.WindowShouldClose() || (interrupted?.Invoke() ?? false);
            float dt = fixedFrames ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);

            if (firstFrame is not null)
            {
                // The first frame's world part ran beside the renderers' making. While it finishes, the
                // first picture's bars (which need nothing of the world) are drawn and the atlases
                // rasterised so far uploaded.
                begun = BeginPicture(backdrop, world.Screen);
                trace.Mark("run: bars drawn");
                var frame = firstFrame;
                fonts.UploadReady(() => !frame.IsCompleted);
                trace.Mark("run: atlases uploaded");
                firstFrame.GetAwaiter().GetResult();
                trace.Mark("run: first world frame taken");
                firstFrame = null;
                FollowUp(world, audio, links, memory, ref fullscreen, clock, log);
            }
            else if (!closing)
            {
                FollowWindowState(world, ref focused, ref minimised);
                if (!uncapped && world.Screen.targetFrameRate != targetFps)
                {
                    targetFps = world.Screen.targetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(targetFps, 0));
                }

                world.Input.BeginFrame();
                // While a captured panel settles, the autopilot keeps its hands off it (it would press on at once).
                if (moments is not { HoldsInput: true }) input.Feed(world.Input);
                if (world.Ads.IsShowing)
                {
                    // The game's clocks stand still under an advert; only the advert runs, on real time.
                    if (world.Ads is SimulatedAdvertising sim) advert.HandleInput(world.Input, world.Screen, sim);
                    if (world.Ads.IsShowing) world.Ads.Tick(dt);
                }
                else
                {
                    world.Frame(dt);
                }
                FollowUp(world, audio, links, memory, ref fullscreen, clock, log);
            }
            frameLog.EndPart(FrameLog.Part.World);
            bool moment = !closing && moments is not null && moments.Observe(world);
            foreach (var hit in shakes.Look(world)) shake.Kick(hit.amplitude, hit.seconds);
            shake.Advance(dt);

            framesRun++;
            bool last = closing;
            if (world.Screen.quitRequested) { last = true; log.Info("quit requested by the game"); }
            if (options.QuitAfter is { } limit && world.Time.time >= limit && !last) { last = true; log.Info($"quit after {limit} s of game time"); }
            if (bench && framesRun >= options.BenchWarmupFrames + options.BenchFrames!.Value) last = true;
            if (moment && !last) { last = true; log.Info($"screenshot moment reached: {options.ScreenshotWhen}"); }
            if (!last && HeadlessRunner.RunsDone(world, options.Autopilot, options.Runs)) last = true;

            // Draw.
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            var area = PlayArea.Fit(ww, wh, world.Screen.width, world.Screen.height);
            canvas.Area = area;
            var mouse = Raylib.GetMousePosition();
            Vector2? pointer = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < ww && mouse.Y < wh ? area.WindowToLogical(mouse) : null;

            // A picture begun ahead for a window that has changed size since is begun afresh.
            if (begun != (ww, wh)) BeginPicture(backdrop, world.Screen, begun is null);
            begun = null;
            // A fade at full black over the whole play area hides all drawn before it: the first frame
            // (drawn straight into the window) then leaves the scene out, and the widgets under the fade.
            bool covered = widgets.Prepare(world);
            if (pass is null && covered) scene.Attach(world);
            else if (pass is null) scene.Draw(world, area, shake.Offset);
            else pass.Draw(scene, world, area, shake.Offset);
            if (framesRun == 1) trace.Mark("run: scene drawn");
            Raylib.BeginScissorMode((int)area.Left, (int)area.Top, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
            if (!covered) markers.Draw(scene.Markers, scene.Labels, world.Time.unscaledTime);
            bool advertShown = world.Ads is SimulatedAdvertising { IsShowing: true };
            // Under an advert the game's controls do not light up as the pointer passes.
            widgets.Draw(world, advertShown ? null : pointer, clock.Elapsed.TotalSeconds);
            immediate.Draw(world);
            if (framesRun == 1) trace.Mark("run: widgets drawn");
            if (advertShown) advert.Draw(canvas, world.Screen, (SimulatedAdvertising)world.Ads, pointer, clock.Elapsed.TotalSeconds);
            Raylib.EndScissorMode();
            Backdrop.Frame(area);

            bool hand = pointer is { } p && OverControl(world, p);
            if (hand != cursorHand)
            {
                Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
                cursorHand = hand;
            }

            // Waiting for a moment that never came (the window closed, the time ran out) leaves no picture.
            bool capture = options.ScreenshotWhen is null || moment;
            if (last && capture && options.Screenshot is not null && !Capture(options.Screenshot, log)) exitCode = 1;
            if (last && !capture && options.Screenshot is not null) { log.Error($"screenshot: the moment '{options.ScreenshotWhen}' was not reached"); exitCode = 1; }
            // A window opened hidden is shown with its first picture, so that no empty window comes first.
            if (framesRun == 1 && options.ShowWithFirstFrame && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            frameLog.EndPart(FrameLog.Part.Draw);
            Raylib.EndDrawing();
            frameLog.EndPart(FrameLog.Part.Swap);
            if (framesRun == 1) trace.Mark("run: swapped");
            // How long the player waited for a picture: from the process's start to its first drawn frame.
            if (framesRun == 1)
            {
                log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the program started");
                trace.WriteTo(Console.Error);
            }

            long now = clock.ElapsedTicks;
            if (bench && framesRun > options.BenchWarmupFrames && lastTick != 0)
                frameTimes.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
            lastTick = now;

            if (last) break;
            pass?.WorkOutGlow();
            if (framesRun == 1) scene.PaintEarth();
            pass ??= new ScenePass(log);
            audio ??= AudioAdapter.Open(log);
            frameLog.EndPart(FrameLog.Part.After);
            frameLog.EndFrame((int)(world.Time.physicsStepCount - stepsBefore), scene.LastDrawn);
            stepsBefore = world.Time.physicsStepCount;
        }

        if (bench)
        {
            var stats = FrameStats.From(frameTimes);
            stdout.WriteLine(stats.ToString());
            log.Info(stats.ToString());
        }
        memory.Save();
        // GPU and audio resources go before the window and its context do.
        audio?.Dispose();
        pass?.Dispose();
        backdrop.Dispose();
        scene.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// The first frame's input fed (on this thread, as every frame's) and its world frame started on another
    /// thread; the loop's first turn waits for it instead of running the world's frame itself.
    /// </summary>
    private static Task StartFirstFrame(World world, IInputSource input, Game.IMomentWatch? moments, bool fixedFrames, FontBook fonts, float textScale,
        StartTrace trace, ref bool focused, ref bool minimised)
    {
        float dt = fixedFrames ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
        FollowWindowState(world, ref focused, ref minimised);
        world.Input.BeginFrame();
        if (moments is not { HoldsInput: true }) input.Feed(world.Input);
        return Task.Run(() =>
        {
            trace.Mark("first world frame: begun");
            world.Frame(dt);
            trace.Mark("first world frame: done");
            fonts.Prepare(ShownTextSizes(world, textScale));
        });
    }

    /// <summary>Begins a frame's drawing (unless begun already): the window cleared and the bars around the play area drawn; returns the window's size.</summary>
    private static (int Width, int Height) BeginPicture(Backdrop backdrop, Screen screen, bool begin = true)
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        if (begin) Raylib.BeginDrawing();
        Raylib.ClearBackground(Palette.ToColor(Palette.DefaultBackground));
        backdrop.Draw(PlayArea.Fit(ww, wh, screen.width, screen.height), ww, wh);
        return (ww, wh);
    }

    /// <summary>What follows the world's frame each turn: sound, links, fullscreen and the window's memory.</summary>
    private static void FollowUp(World world, AudioAdapter? audio, UrlOpener links, WindowMemory memory, ref bool fullscreen, Stopwatch clock, ILog log)
    {
        audio?.Sync(world);
        links.Follow(world.Screen);
        if (world.Screen.fullscreen != fullscreen) fullscreen = SetFullscreen(world.Screen.fullscreen, log);
        memory.Follow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The window's size and mode for this start (the command line's, the remembered or the default), applied.</summary>
    private static WindowMemory StartWindow(World world, WindowedRunOptions options, ILog log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var start = WindowMemory.Decide(world.Store, options.SizeGiven ? (options.Width, options.Height) : null,
            (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), (options.Width, options.Height), log);
        if (Raylib.GetScreenWidth() != start.Width || Raylib.GetScreenHeight() != start.Height) Raylib.SetWindowSize(start.Width, start.Height);
        log.Info($"window: {start.Width}x{start.Height}{(start.Fullscreen ? ", fullscreen" : "")} ({start.From})");
        world.Screen.fullscreen = start.Fullscreen;
        return new WindowMemory(world.Store, start);
    }

    /// <summary>
    /// Fills the monitor or goes back to the window. Borderless: the window covers the monitor at the
    /// desktop's own resolution (no change of video mode, so no flicker and no lost second monitor), and
    /// leaving restores the window's size and place.
    /// </summary>
    private static bool SetFullscreen(bool on, ILog log)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != on) Raylib.ToggleBorderlessWindowed();
        bool now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int monitor = Raylib.GetCurrentMonitor();
        log.Info(now ? $"window: fullscreen on the {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor" : "window: windowed");
        return on;
    }

    /// <summary>A graphics level as the settings' table has it: render scale and post-processing.</summary>
    public static void SetGraphics(Screen screen, Cli.GraphicsLevel level, ILog log)
    {
        (screen.renderScale, screen.postProcessing) = level switch
        {
            Cli.GraphicsLevel.Low => (0.6f, false),
            Cli.GraphicsLevel.Medium => (0.8f, true),
            _ => (1f, true),
        };
        log.Info($"graphics: {level.ToString().ToLowerInvariant()} from the command line (render scale {screen.renderScale:0.0}, post-processing {(screen.postProcessing ? "on" : "off")})");
    }

    private static void FollowWindowState(World world, ref bool focused, ref bool minimised)
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            world.SetFocus(f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimised)
        {
            minimised = m;
            world.SetPaused(m);
        }
    }

    /// <summary>True while the pointer is over a control the player can press (an advert's Skip included).</summary>
    private static bool OverControl(World world, Vector2 p)
    {
        if (world.Ads is SimulatedAdvertising { IsShowing: true } ads)
        {
            var (min, size) = AdvertOverlay.SkipRect(world.Screen);
            return ads.CanSkip && p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
        }
        return world.Ui.TopWidgetAt(p) is Button { interactable: true } or InputField;
    }

    /// <summary>Saves what has been drawn so far in this frame (call before the buffers swap).</summary>
    private static bool Capture(string path, ILog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"screenshot saved to {full}");
            else log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }
}
