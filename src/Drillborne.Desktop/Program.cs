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

    public static int Main(string[] args) { StartTrace.Mark("main"); return Run(args, Console.Out, Console.Error); }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
        StartTrace.Mark("parsed");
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

        string reason = "";
        StartTrace.Mark("probe");
        if (!options.Headless && DisplayProbe.CanOpenWindow(out reason)) return PlayInWindow(options, stdout, stderr);

        var check = Check(options);
        if (check.Refusal is { } refusal) return refusal.Report(stderr);
        if (!options.Headless)
        {
            stderr.WriteLine($"drillborne: {DisplayProbe.NoDisplayMessage} ({reason})");
            return ExitFailure;
        }
        return Guarded(stderr, () => Play(options, stdout, () => GameSession.Open(options, stdout, check.Content)));
    }

    /// <summary>
    /// A windowed game opens its window first, hidden, on this thread (the longest wait of a start), while
    /// other threads check the scene name and the content and then make the session (store, world, first
    /// scene). A check that fails closes the still hidden window and is said as without a display: one
    /// line, its own exit code, nothing opened in the data folder and no window ever shown. The window is
    /// shown with its first frame drawn.
    /// </summary>
    private static int PlayInWindow(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        StartTrace.Mark("in PlayInWindow");
        var check = Task.Run(() => Check(options));
        // The fonts' characters (every character of the language files) are gathered meanwhile too.
        var characters = Task.Run(FontBook.Codepoints);
        // And the table of key names the input reads in its first frame (built by reflection on first use).
        _ = Task.Run(() => Input.DeviceKeyNames.Bindable);
        var opening = check.ContinueWith(
            done => { StartTrace.Mark("checked"); var s = done.Result.Refusal is null ? GameSession.Open(options, stdout, done.Result.Content) : null; StartTrace.Mark("session ready"); return s; },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var shown = WindowOptions(options, null);
        // The font book too, its atlases for the first scene's labels rasterised on further threads (at the
        // size the window is opened with; a remembered size other than that asks for others later).
        var fonts = opening.ContinueWith(done => AheadFonts(done.Result!, characters.Result, shown),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        StartTrace.Mark("tasks started");
        var early = new CaptureLog();
        StartTrace.Mark("init window");
        WindowedRunner.OpenWindow(shown with { Hidden = true }, early);
        StartTrace.Mark("window opened");
        if (check.GetAwaiter().GetResult().Refusal is { } refusal)
        {
            WindowedRunner.CloseWindow();
            return refusal.Report(stderr);
        }
        return Guarded(stderr, () => Play(options, stdout, () =>
        {
            GameSession session;
            try
            {
                session = opening.GetAwaiter().GetResult()!;
            }
            catch
            {
                WindowedRunner.CloseWindow();
                throw;
            }
            // Raylib's lines from the opening follow the session's own in its log.
        StartTrace.Mark("session got");
            foreach (var (error, text) in early.Lines)
            {
                if (error) session.Log.Error(text);
                else session.Log.Info(text);
            }
        StartTrace.Mark("replayed");
            return session;
        }, fonts, showWindow: !shown.Hidden));
    }

    private static FontBook AheadFonts(GameSession session, int[] characters, WindowedRunOptions window)
    {
        var fonts = new FontBook(session.Log, FontBook.DefaultFolder, characters);
        var world = session.World;
        fonts.Prepare(WindowedRunner.ShownTextSizes(world, Layout.PlayArea.Fit(window.Width, window.Height, world.Screen.width, world.Screen.height).Scale));
        return fonts;
    }

    private static int Play(DesktopOptions options, TextWriter stdout, Func<GameSession> open, Task<FontBook>? fonts = null, bool showWindow = false)
    {
        using var session = open();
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
            var window = WindowOptions(options, autopilot) with { Fonts = fonts, ShowWithFirstFrame = showWindow };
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

    private readonly record struct Checked(GameContent? Content, Refusal? Refusal);

    private const string UsageHint = "Run 'drillborne --help' for the options.";

    private static int UsageError(TextWriter stderr, UsageException ex) => new Refusal(ExitUsage, $"drillborne: {ex.Message}", true).Report(stderr);

    /// <summary>
    /// The scene name first, then the shipped content: content that fails validation is a broken install,
    /// named in one line before any window is shown or any scene is built, instead of leaving an empty
    /// scene behind. The content that passed is the session's: its scenes build from this copy instead of
    /// reading the files again.
    /// </summary>
    private static Checked Check(DesktopOptions options)
    {
        try
        {
            GameSession.ResolveScene(options);
        }
        catch (UsageException ex)
        {
            return new Checked(null, new Refusal(ExitUsage, $"drillborne: {ex.Message}", true));
        }
        try
        {
            return new Checked(GameContent.Load(), null);
        }
        catch (ContentException ex)
        {
            return new Checked(null, new Refusal(ExitFailure, $"drillborne: broken install: {ex.Message}", false));
        }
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
