using Drillborne.Desktop.Cli;
using Drillborne.Desktop.Hosting;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop;

/// <summary>The desktop program: parses the command line, then plays (windowed or headless) or lists the preferences.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var trace = StartTrace.FromEnvironment();
        trace.Mark("Main");
        HotCode.PrepareInBackground();
        return Run(args, Console.Out, Console.Error, trace);
    }

    /// <param name="trace">Marks along a windowed start (off unless the environment asks for them).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, StartTrace? trace = null)
    {
        trace ??= StartTrace.Off;
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (UsageException ex)
        {
            return UsageError(stderr, ex);
        }

        switch (options.Command)
        {
            case DesktopCommand.Help:
                stdout.WriteLine(OptionParser.HelpText(GameApp.Title, GameApp.StartScene));
                return ExitOk;
            case DesktopCommand.Prefs:
                return Guarded(stderr, () => PrefsCommand.Run(options.ResolvedDataDir, stdout, stderr));
            case DesktopCommand.SoundCheck:
                return Guarded(stderr, () => SoundCheckCommand.Run(options.ResolvedDataDir, stdout, stderr));
        }

        trace.Mark("options parsed");
        string reason = "";
        if (!options.Headless && DisplayProbe.CanOpenWindow(out reason)) return PlayInWindow(options, stdout, stderr, trace);

        var check = Check(options);
        if (check.Refusal is { } refusal) return refusal.Report(stderr);
        if (!options.Headless)
        {
            stderr.WriteLine($"drillborne: {DisplayProbe.NoDisplayMessage} ({reason})");
            return ExitFailure;
        }
        // The rehearsal plays beside the session's opening; the first run then finds its first-time work done.
        var rehearsal = Rehearsal.StartIfWanted();
        return Guarded(stderr, () => Play(options, stdout, () => GameSession.Open(options, stdout, check.Content, scene: check.Scene), rehearsal: rehearsal));
    }

    /// <summary>
    /// A windowed game opens its window first, hidden, on this thread (the longest wait of a start), while
    /// another thread checks the scene name and the content and then makes the session (store, world, first
    /// scene) and the font book. A check that fails closes the still hidden window and is said as without a
    /// display: one line, its own exit code, nothing opened in the data folder and no window ever shown.
    /// The window is shown with its first frame drawn.
    /// </summary>
    private static int PlayInWindow(DesktopOptions options, TextWriter stdout, TextWriter stderr, StartTrace trace)
    {
        trace.Mark("display probed");
        var window = WindowOptions(options, null) with { Trace = trace };
        // A thread of its own (not the pool's), so that this one goes straight on to the window.
        var ahead = Task.Factory.StartNew(() => Ahead.Make(options, stdout, window), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var early = new HeldLog();
        trace.Mark("window opening");
        WindowedRunner.OpenWindow(window with { Hidden = true }, early);
        trace.Mark("window open");
        var made = ahead.GetAwaiter().GetResult();
        trace.Mark("made ahead taken");
        if (made.Refusal is { } refusal)
        {
            WindowedRunner.CloseWindow();
            return refusal.Report(stderr);
        }
        return Guarded(stderr, () => Play(options, stdout, () =>
        {
            if (made.Failure is { } failure)
            {
                WindowedRunner.CloseWindow();
                failure.Throw();
            }
            var session = made.Session!;
            // Raylib's lines from the opening (and from the fonts' rasterising, on other threads) follow
            // the session's own in its log.
            early.HandTo(session.Log);
            return session;
        }, made.Fonts, showWindow: true, trace, made.Rehearsal));
    }

    /// <summary>What is made beside the opening window: a refusal, or the session (or why it failed) and the font book.</summary>
    private sealed record Ahead(Refusal? Refusal, GameSession? Session = null, FontBook? Fonts = null,
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure = null, Rehearsal? Rehearsal = null)
    {
        public static Ahead Make(DesktopOptions options, TextWriter stdout, WindowedRunOptions window)
        {
            var trace = window.Trace;
            trace.Mark("ahead: begun");
            // The fonts' characters (every character of the language files) are gathered meanwhile, and the
            // input's first frame is fed once from a device at rest (its code and key tables made ready).
            var characters = Task.Run(FontBook.Codepoints);
            _ = Task.Run(InputWarmup.Run);
            // The settings are read meanwhile too (reading writes nothing; a malformed file is said once the
            // checks have passed, as before), and the SQLite library is readied for the store.
            var settings = Task.Run(() => GameSession.ReadSettings(options));
            _ = Task.Run(GameSession.WarmStore);
            GameSession? session = null;
            try
            {
                var check = Check(options);
                trace.Mark("ahead: checked");
                if (check.Refusal is not null) return new Ahead(check.Refusal);
                // A first run is rehearsed beside the session's opening and the window's (see Rehearsal).
                var rehearsal = Rehearsal.StartIfWanted();
                session = GameSession.Open(options, stdout, check.Content, () => settings.GetAwaiter().GetResult(), check.Scene, trace);
                trace.Mark("ahead: session open");
                // The atlases of the first scene's labels are rasterised on further threads, at the size the
                // window is opened with (a remembered size other than that asks for others later).
                var fonts = new FontBook(session.Log, FontBook.DefaultFolder, characters.GetAwaiter().GetResult());
                var world = session.World;
                fonts.Prepare(WindowedRunner.ShownTextSizes(world, Layout.PlayArea.Fit(window.Width, window.Height, world.Screen.width, world.Screen.height).Scale));
                trace.Mark("ahead: fonts preparing");
                return new Ahead(null, session, fonts, Rehearsal: rehearsal);
            }
            catch (Exception ex)
            {
                // Thrown on the window's thread once the window is closed again, where the program says why.
                session?.Dispose();
                return new Ahead(null, Failure: System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex));
            }
        }
    }

    private static int Play(DesktopOptions options, TextWriter stdout, Func<GameSession> open, FontBook? fonts = null, bool showWindow = false,
        StartTrace? trace = null, Rehearsal? rehearsal = null)
    {
        using var session = open();
        rehearsal?.ReportTo(session.Log);
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A polite termination (logout, shutdown, `kill`) ends the game the same clean way as Ctrl+C:
        // the loop stops at the end of its frame and the store is flushed and closed.
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context => { context.Cancel = true; interrupted = true; });
        try
        {
            // The autopilot's own choices follow the seed too, so an autoplayed run can be replayed.
            var autopilot = options.Autoplay ? new Autopilot(session.World, session.Seed) { PlaysTheLoop = true } : null;
            if (autopilot is not null) session.Log.Info("autoplay: the autopilot plays");
            if (options.Headless) return HeadlessRunner.Run(session.World, options.QuitAfter, () => interrupted, autopilot, options.Runs, progressCsv: options.ProgressCsv);
            var window = WindowOptions(options, autopilot) with { Fonts = fonts, ShowWithFirstFrame = showWindow, Trace = trace ?? StartTrace.Off };
            return WindowedRunner.Run(session.World, window, stdout, () => interrupted);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>What refuses a start before anything is opened: an unknown scene (a usage error) or broken content.</summary>
    private sealed record Refusal(int ExitCode, string Line, bool Usage)
    {
        public int Report(TextWriter stderr)
        {
            stderr.WriteLine(Line);
            if (Usage) stderr.WriteLine(UsageHint);
            return ExitCode;
        }
    }

    private readonly record struct Checked(GameContent? Content, Refusal? Refusal, string? Scene = null);

    private const string UsageHint = "Run 'drillborne --help' for the options.";

    private static Refusal UsageRefusal(UsageException ex) => new(ExitUsage, $"drillborne: {ex.Message}", true);

    private static int UsageError(TextWriter stderr, UsageException ex) => UsageRefusal(ex).Report(stderr);

    /// <summary>
    /// The scene name first, then the shipped content: content that fails validation is a broken install,
    /// named in one line before any window is shown or any scene is built, instead of leaving an empty
    /// scene behind. The content that passed is the session's: its scenes build from this copy instead of
    /// reading the files again.
    /// </summary>
    private static Checked Check(DesktopOptions options)
    {
        // The content is read while the scene name is looked up (neither writes anything).
        var content = Task.Run(() =>
        {
            try
            {
                return new Checked(GameContent.Load(), null);
            }
            catch (ContentException ex)
            {
                return new Checked(null, new Refusal(ExitFailure, $"drillborne: broken install: {ex.Message}", false));
            }
        });
        string scene;
        try
        {
            scene = GameSession.ResolveScene(options);
        }
        catch (UsageException ex)
        {
            return new Checked(null, UsageRefusal(ex));
        }
        return content.GetAwaiter().GetResult() with { Scene = scene };
    }

    private static WindowedRunOptions WindowOptions(DesktopOptions options, Autopilot? autopilot) => new()
    {
        Title = GameApp.Title,
        QuitAfter = options.QuitAfter,
        Screenshot = options.Screenshot,
        ScreenshotWhen = options.ScreenshotWhen,
        BenchFrames = options.BenchFrames,
        Multisample = options.Multisample,
        Width = options.WindowSize?.Width ?? 1280,
        Height = options.WindowSize?.Height ?? 720,
        SizeGiven = options.WindowSize is not null,
        Graphics = options.Graphics,
        NoBrowser = options.NoBrowser,
        Autopilot = autopilot,
        Runs = options.Runs,
    };

    private static int Guarded(TextWriter stderr, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SettingsException ex)
        {
            stderr.WriteLine($"drillborne: {ex.Message}");
            return ExitUsage;
        }
        catch (SessionRefusedException ex)
        {
            stderr.WriteLine($"drillborne: {ex.Message}");
            return ex.ExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException
                                       or Microsoft.Data.Sqlite.SqliteException)
        {
            stderr.WriteLine($"drillborne: {ex.GetType().Name}: {ex.Message}");
            return ExitFailure;
        }
    }
}
