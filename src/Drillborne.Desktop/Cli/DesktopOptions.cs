/*
 * Turns the argument list into one immutable DesktopOptions value, or stops with a UsageException
 * whose message names the argument at fault. OptionParser.Parse settles the subcommand from the
 * first argument, then walks the rest left to right, setting configuration switches aside and
 * replacing the options record with a changed copy for each option it accepts. Value fetches an
 * option's value and moves the walk on when that value is a separate argument. Rules that tie
 * options together are checked only after the walk, so options may come in any order. Parsing
 * keeps no state between calls and acts on nothing: asking for help only sets Command, and
 * HelpText builds the usage text separately.
 */
using System.Globalization;
using Drillborne.Game;

namespace Drillborne.Desktop.Cli;

/// <summary>What the player asked for on the command line.</summary>
public enum DesktopCommand
{
    /// <summary>Run the game (windowed, or headless with --headless).</summary>
    Play,
    /// <summary>List the stored preferences and exit.</summary>
    Prefs,
    /// <summary>Play the music and effects at the saved volumes, with no window, and exit.</summary>
    SoundCheck,
    /// <summary>Print the usage text and exit.</summary>
    Help,
}

/// <summary>The three graphics levels of the settings, for starting at one of them.</summary>
public enum GraphicsLevel
{
    /// <summary>
    /// The parser matches these names against what the player types, ignoring case, so renaming one
    /// changes the command line. The error message and the help text spell the names out by hand
    /// and have to be kept in step.
    /// </summary>
    Low,
    Medium,
    High,
}

/// <summary>The parsed command line of the desktop program.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Stays Play unless the first argument is a subcommand or help is asked for, so an empty
    /// command line starts the game.
    /// </summary>
    public DesktopCommand Command { get; init; } = DesktopCommand.Play;

    /// <summary>The folder holding prefs.db and drillborne.log; null means the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed of the world's random sources; null means one taken from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The scene to start in; null means the game's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Parse refuses this together with the options that need a window or drawing: a screenshot, a
    /// frame benchmark, a window size or a graphics level. The progression CSV, on the other hand,
    /// requires it.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Game seconds (World.Time.time) after which the program ends cleanly.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>PNG file that receives the last drawn frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to measure after the warm-up; null when not benchmarking.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Draw with 4× multisampled edges (off by default: on a software renderer it costs a good share of the frame).</summary>
    public bool Multisample { get; init; }

    /// <summary>The autopilot plays instead of the mouse and keyboard.</summary>
    public bool Autoplay { get; init; }

    /// <summary>End (exit 0) once the autopilot has booked this many runs; needs --autoplay.</summary>
    public int? Runs { get; init; }

    /// <summary>With --autoplay and --headless: the CSV file the progression table (run, depth, coins, bank, purchases) goes to.</summary>
    public string? ProgressCsv { get; init; }

    /// <summary>Windowed: the moment of the run the screenshot is taken at, instead of the last frame.</summary>
    public ScreenshotMoment? ScreenshotWhen { get; init; }

    /// <summary>Windowed: the window's size at the start (wins over the remembered one); null: the remembered size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Windowed: start at this graphics level instead of the one the game sets; null: the game's.</summary>
    public GraphicsLevel? Graphics { get; init; }

    /// <summary>Addresses the game opens are only written to the log, no browser is started.</summary>
    public bool NoBrowser { get; init; }

    /// <summary>The --Section:Key=value switches, handed to the game settings untouched.</summary>
    public IReadOnlyList<string> ConfigSwitches { get; init; } = Array.Empty<string>();

    /// <summary>The data folder the program uses when none is given.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Drillborne");

    /// <summary>
    /// A relative folder is resolved against the current directory each time this is read, so the
    /// result can change if the process changes directory. Only null falls back to the default; an
    /// empty string would make GetFullPath throw, which is why the parser refuses an empty
    /// --data-dir.
    /// </summary>
    public string ResolvedDataDir => Path.GetFullPath(DataDir ?? DefaultDataDir);
}

/// <summary>A command line that could not be understood; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// Reads the command line. Options take their value as the next argument or after '='
/// (--seed 7, --seed=7). Arguments of the form --Section:Key=value are configuration switches:
/// they are collected for the game settings and otherwise ignored here.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// Matched exactly, case included, and only as the first argument: "Prefs" is reported as an
    /// unexpected argument.
    /// </summary>
    public const string PrefsSubcommand = "prefs";
    public const string SoundCheckSubcommand = "soundcheck";

    /// <summary>
    /// Returns the options or throws UsageException at the first problem met from left to right.
    /// Values are checked for form and range only; whether a folder or scene exists is not looked
    /// at here.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var switches = new List<string>();
        // Holds option names without their values, so --seed 7 followed by --seed=8 counts as a
        // repeat. Configuration switches never enter it and may be repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;

        // A subcommand counts only in first place. The loop then starts at 1, because otherwise
        // the word itself would be reported as an unexpected argument.
        if (args.Count > 0 && args[0] == PrefsSubcommand)
        {
            options = options with { Command = DesktopCommand.Prefs };
            i = 1;
        }
        else if (args.Count > 0 && args[0] == SoundCheckSubcommand)
        {
            options = options with { Command = DesktopCommand.SoundCheck };
            i = 1;
        }

        for (; i < args.Count; i++)
        {
            var arg = args[i];
            // This test has to come before the option handling: --Ads:Mode=NeverReady would
            // otherwise be split at '=' and refused as an unknown option. It also comes before the
            // subcommand check, so switches are accepted after prefs and soundcheck too.
            if (IsConfigSwitch(arg))
            {
                switches.Add(arg);
                continue;
            }
            // Catches bare words, single-dash arguments and a lone "--". Option values don't
            // arrive here, since Value has already stepped past them.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Handled apart from --help because it has a single dash. It replaces a subcommand
                // chosen earlier, so "prefs -h" asks for help.
                if (arg == "-h") { options = options with { Command = DesktopCommand.Help }; continue; }
                throw new UsageException(arg == PrefsSubcommand
                    ? "'prefs' must come first: drillborne prefs --data-dir DIR"
                    : $"unexpected argument '{arg}'");
            }

            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so --scene=a=b gives the name --scene and the value a=b.
            // With nothing after the '=' the inline value is an empty string, not null, which lets
            // flags refuse "--headless=" and lets options report an empty value.
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // --help is exempt, so asking for it twice is harmless.
            if (name != "--help" && !seen.Add(name)) throw new UsageException($"{name} given twice");
            // The pattern groups as (Prefs or SoundCheck) and then the name test. Reading args[0]
            // cannot fail here, since Command has one of these values only when args[0] matched a
            // subcommand. It runs before the switch, so even an unknown option after "prefs" gets
            // this message.
            if (options.Command is DesktopCommand.Prefs or DesktopCommand.SoundCheck && name is not ("--data-dir" or "--help"))
                throw new UsageException($"{name} does not apply to '{args[0]}' (it takes --data-dir only)");

            switch (name)
            {
                case "--help":
                    if (inline is not null) throw new UsageException("--help takes no value");
                    // Parsing goes on after this, so a bad option later in the line still throws.
                    // Because Command is no longer the subcommand, the --data-dir restriction
                    // stops applying to the arguments that follow.
                    options = options with { Command = DesktopCommand.Help };
                    break;
                case "--headless":
                    // Flags are on by being present: --headless=true is refused, and in
                    // "--headless true" the second word fails on the next turn as an unexpected
                    // argument.
                    if (inline is not null) throw new UsageException("--headless takes no value");
                    options = options with { Headless = true };
                    break;
                case "--msaa":
                    if (inline is not null) throw new UsageException("--msaa takes no value");
                    options = options with { Multisample = true };
                    break;
                case "--no-browser":
                    if (inline is not null) throw new UsageException("--no-browser takes no value");
                    options = options with { NoBrowser = true };
                    break;
                case "--window-size":
                {
                    var v = Value(name, inline, args, ref i);
                    // The separator is a lower-case 'x' only: 1280x720 gives two parts, while
                    // 1280X720 gives one and is refused. NumberStyles.None admits digits alone, so
                    // signs and spaces fail, as does a number too large for an int. Both minimums
                    // and 16384 are themselves accepted.
                    var parts = v.Split('x');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < Hosting.WindowMemory.MinWidth || h < Hosting.WindowMemory.MinHeight || w > 16384 || h > 16384)
                        throw new UsageException($"--window-size needs WIDTHxHEIGHT in pixels, at least {Hosting.WindowMemory.MinWidth}x{Hosting.WindowMemory.MinHeight} (e.g. 1280x720), not '{v}'");
                    options = options with { WindowSize = (w, h) };
                    break;
                }
                case "--graphics":
                {
                    var v = Value(name, inline, args, ref i);
                    // Enum.TryParse also reads numbers, so "1" would come out as Medium; the
                    // first-character tests refuse it. An empty value fails in TryParse, and the
                    // short-circuit then keeps v[0] from being read out of range.
                    if (!Enum.TryParse<GraphicsLevel>(v, ignoreCase: true, out var level) || !Enum.IsDefined(level) || char.IsDigit(v[0]) || v[0] == '-')
                        throw new UsageException($"--graphics needs low, medium or high, not '{v}'");
                    options = options with { Graphics = level };
                    break;
                }
                case "--autoplay":
                    if (inline is not null) throw new UsageException("--autoplay takes no value");
                    options = options with { Autoplay = true };
                    break;
                case "--runs":
                {
                    var v = Value(name, inline, args, ref i);
                    // Digits only, so "-1" fails to parse, while "0" parses and is stopped by the
                    // range test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new UsageException($"--runs needs a whole number of runs (1 or more), not '{v}'");
                    options = options with { Runs = n };
                    break;
                }
                case "--progress-csv":
                    options = options with { ProgressCsv = Value(name, inline, args, ref i) };
                    break;
                case "--screenshot-when":
                {
                    var v = Value(name, inline, args, ref i);
                    // The digit test turns away numbers that TryParse would take as enum values,
                    // and v[0] is reached only once parsing has succeeded, so it exists. The
                    // message lists the names from the enum itself and so follows any change to
                    // it.
                    if (!Enum.TryParse<ScreenshotMoment>(v, ignoreCase: true, out var moment) || !Enum.IsDefined(moment) || char.IsDigit(v[0]))
                        throw new UsageException($"--screenshot-when needs one of {string.Join(", ", Enum.GetNames<ScreenshotMoment>().Select(n => n.ToLowerInvariant()))}, not '{v}'");
                    options = options with { ScreenshotWhen = moment };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value(name, inline, args, ref i);
                    // Reached by --data-dir= or by an empty quoted argument.
                    if (v.Length == 0) throw new UsageException("--data-dir needs a folder");
                    options = options with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value(name, inline, args, ref i);
                    // A leading sign is allowed, so "--seed -5" works: Value treats only a double
                    // dash as the start of another option. A number outside the 32-bit range, such
                    // as 2147483648, makes TryParse return false and gets the same message.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
                    options = options with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value(name, inline, args, ref i);
                    if (v.Length == 0) throw new UsageException("--scene needs a scene name");
                    options = options with { Scene = v };
                    break;
                }
                case "--quit-after":
                {
                    var v = Value(name, inline, args, ref i);
                    // Accepts decimals and exponents with a point whatever the system's language:
                    // 1.5 and 1e2 are valid, 1,5 is not. The finite test is needed because "NaN"
                    // parses and is not below zero, and "Infinity" parses as well.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        throw new UsageException($"--quit-after needs a number of seconds (0 or more), not '{v}'");
                    options = options with { QuitAfter = s };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value(name, inline, args, ref i);
                    if (v.Length == 0) throw new UsageException("--screenshot needs a file name");
                    // Checks the ending alone, in any case, so "shot.PNG" passes. Whether the file
                    // can be written is not tested here.
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new UsageException($"--screenshot writes PNG files; give a name ending in .png, not '{v}'");
                    options = options with { Screenshot = v };
                    break;
                }
                case "--bench-frames":
                {
                    var v = Value(name, inline, args, ref i);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new UsageException($"--bench-frames needs a whole number of frames (1 or more), not '{v}'");
                    options = options with { BenchFrames = n };
                    break;
                }
                default:
                    throw new UsageException($"unknown option {name}");
            }
        }

        // Combinations are judged only now, with the whole line read, so --headless conflicts with
        // --screenshot whichever comes first.
        if (options.Command == DesktopCommand.Play && options.Headless)
        {
            if (options.Screenshot is not null) throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
            if (options.BenchFrames is not null) throw new UsageException("--bench-frames measures drawing; it cannot be used with --headless");
            if (options.WindowSize is not null) throw new UsageException("--window-size needs a window; it cannot be used with --headless");
            if (options.Graphics is not null) throw new UsageException("--graphics sets how the window draws; it cannot be used with --headless");
        }
        if (options.Runs is not null && !options.Autoplay) throw new UsageException("--runs counts the autopilot's runs; give --autoplay as well");
        // Both flags are required; either one alone is refused.
        if (options.ProgressCsv is not null && !(options.Autoplay && options.Headless))
            throw new UsageException("--progress-csv writes the headless autopilot's progression; give --headless --autoplay as well");
        // Headless needs no test of its own here: this option requires --screenshot, which the
        // block above has already refused with --headless.
        if (options.ScreenshotWhen is not null)
        {
            if (options.Screenshot is null) throw new UsageException("--screenshot-when needs --screenshot FILE to write to");
            if (!options.Autoplay) throw new UsageException("--screenshot-when waits for a moment of the autopilot's run; give --autoplay as well");
        }
        // The switches are attached last, in the order given and with their leading dashes.
        return options with { ConfigSwitches = switches };
    }

    /// <summary>True for --Section:Key=value, the form the game settings read.</summary>
    public static bool IsConfigSwitch(string arg)
    {
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return false;
        int eq = arg.IndexOf('=');
        int colon = arg.IndexOf(':');
        // Asks for at least one character before the colon and one between it and the first '='.
        // In --Ads:Mode=NeverReady the colon is at 5 and '=' at 10, which passes; --:Mode=x and
        // --Ads:=x fail. A colon after the '=' doesn't count, so --data-dir=C:\games stays an
        // ordinary option.
        return eq > 0 && colon > 2 && colon < eq - 1;
    }

    /// <summary>
    /// Gives the option's value, inline or from the next argument. On return i stands on the last
    /// argument used, and the caller's loop steps on from there.
    /// </summary>
    private static string Value(string name, string? inline, IReadOnlyList<string> args, ref int i)
    {
        if (inline is not null) return inline;
        // A following argument that starts with "--" and has more after it is taken as the next
        // option, so "--scene --headless" reports a missing value instead of swallowing the flag.
        // A value that really starts that way has to be given after '='.
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new UsageException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Written by hand, so a new option or changed limit in Parse has to be entered here too. In
    /// this raw string the closing quotes set the indentation removed from each line, a text line
    /// indented less does not compile, and sequences such as \t are printed as they stand. The
    /// default folder is worked out at each call, so the text shows the current user's path.
    /// </summary>
    public static string HelpText(string title, string startScene) => $"""
        {title}: the desktop front-end.

        Usage:
          drillborne [options] [--Section:Key=value ...]
          drillborne prefs [--data-dir DIR]
          drillborne soundcheck [--data-dir DIR]

        Options:
          --data-dir DIR        Folder for the saved preferences (prefs.db) and the log (drillborne.log).
                                Default: {DesktopOptions.DefaultDataDir}
          --seed N              Seed of the game's random sources (a 32-bit whole number).
                                Default: taken from the clock; the seed used is written to the log.
          --scene NAME          Scene to start in. Default: {startScene}
          --headless            Run without a window, as fast as the processor allows (1/60 s frames).
          --quit-after SECONDS  End cleanly (exit code 0) once this much game time has passed.
          --screenshot FILE     Save the last drawn frame as a PNG before exiting (windowed only).
          --bench-frames N      Windowed: draw 60 warm-up frames, then N measured frames with no frame-rate
                                cap, print the median and 99th-percentile frame times and the average fps,
                                and exit.
          --msaa                Windowed: smooth edges with 4x multisampling. Off by default: on software
                                renderers (Mesa's llvmpipe) it takes about 40 % of a frame.
          --window-size WxH     Windowed: open the window at this size in pixels (e.g. 1280x720), windowed,
                                instead of the size and mode remembered from the last time.
          --graphics LEVEL      Windowed: start at graphics level low (render scale 0.6, no post-processing),
                                medium (0.8, post-processing) or high (1.0, post-processing) instead of the
                                stored one, until the settings or the next scene set it.
          --no-browser          Store links the game opens are written to the log instead of opening a browser.
          --autoplay            The autopilot plays (menu, runs, continue offers, result screens) instead of
                                the mouse and keyboard. With --headless it plays as fast as the processor allows.
          --runs N              With --autoplay: end (exit code 0) once N runs have reached the result screen.
          --progress-csv FILE   With --headless --autoplay: also write the progression table printed at the
                                end (run, depth, coins earned, bank, what was bought) to FILE as CSV.
          --screenshot-when M   With --autoplay and --screenshot: save the frame at a moment of the run and
                                exit; M is start, combo (a combo of 3 or more), trap (a lit fuse or a blast),
                                continue (the continue offer), result (the result screen) or
                                blast (an explosion itself, rarer than a lit fuse).
          --help, -h            Show this text.

        Configuration switches:
          --Section:Key=value   Passed to the game settings after appsettings.json and the DRILLBORNE_
                                environment variables, e.g. --Ads:Mode=NeverReady --Ads:BreakSeconds=3

        Subcommands:
          prefs                 Print every stored preference as key<TAB>type<TAB>value (type is int, float
                                or string), sorted by key, then exit. Tabs, line breaks and backslashes in
                                values are written as \t, \n, \r and \\.
          soundcheck            Play the menu music, the run music and a run of effects, 8 seconds each, at
                                the volumes saved in the settings (no window), then exit.

        Controls (windowed):
          Mouse                 Hold the button to steer toward the pointer; click to tap the drill; click
                                a control to press it.
          Left/Right or A/D     Steer left or right on the screen (keys can be changed in the settings; A
                                and D steer as well unless bound to another action).
          Space                 Tap the drill while a run is under way (can be changed in the settings).
          P                     Pause the run (can be changed in the settings).
          Escape                Back: pause a live run; on the pause panel, resume it.
          F11                   Fullscreen or windowed; the window's size is remembered.
          Gamepad               Left stick steers, south button (A/cross) taps and presses, east button
                                (B/circle) is back, start pauses, the d-pad moves the focus.
          Tab, Shift+Tab        Move the focus (the highlighted control) to the next or previous control;
                                while a panel is open the arrow keys move it too.
          Enter or Space        Press the focused control.

        Exit codes: 0 done; 1 no display or a failure at run time; 2 a command line that could not be used.
        """;
}
