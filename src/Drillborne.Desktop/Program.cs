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

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
            if (options.Command == DesktopCommand.Play) GameSession.ResolveScene(options);
        }
        catch (UsageException ex)
        {
            stderr.WriteLine($"drillborne: {ex.Message}");
            stderr.WriteLine("Run 'drillborne --help' for the options.");
            return ExitUsage;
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

        if (SoundContent(stderr) is not { } content) return ExitFailure;

        if (!options.Headless && !DisplayProbe.CanOpenWindow(out var reason))
        {
            stderr.WriteLine($"drillborne: {DisplayProbe.NoDisplayMessage} ({reason})");
            return ExitFailure;
        }

        return Guarded(stderr, () =>
        {
            // The fonts' characters (every character of the language files) are gathered while the window opens.
            var characters = options.Headless ? null : Task.Run(FontBook.Codepoints);
            using var session = options.Headless ? GameSession.Open(options, stdout, content) : OpenBesideWindow(options, stdout, content);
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
                return WindowedRunner.Run(session.World, WindowOptions(options, autopilot) with { FontCharacters = characters }, stdout, () => interrupted);
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        });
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

    /// <summary>
    /// The session (store, world, first scene) is made on another thread while this one opens the window,
    /// so that neither waits for the other; raylib's lines from the opening follow the session's own in
    /// its log. A session that cannot be made closes the window again and says why as before.
    /// </summary>
    private static GameSession OpenBesideWindow(DesktopOptions options, TextWriter stdout, GameContent content)
    {
        var opening = Task.Run(() => GameSession.Open(options, stdout, content));
        var early = new CaptureLog();
        WindowedRunner.OpenWindow(WindowOptions(options, null), early);
        GameSession session;
        try
        {
            session = opening.GetAwaiter().GetResult();
        }
        catch
        {
            WindowedRunner.CloseWindow();
            throw;
        }
        foreach (var (error, text) in early.Lines)
        {
            if (error) session.Log.Error(text);
            else session.Log.Info(text);
        }
        return session;
    }

    /// <summary>
    /// Shipped content that fails validation is a broken install: it is named in one line before any window
    /// opens or any scene is built, instead of leaving an empty scene behind. The content that passed is the
    /// session's: its scenes build from this copy instead of reading the files again.
    /// </summary>
    private static GameContent? SoundContent(TextWriter stderr)
    {
        try
        {
            return GameContent.Load();
        }
        catch (ContentException ex)
        {
            stderr.WriteLine($"drillborne: broken install: {ex.Message}");
            return null;
        }
    }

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
