using System.Globalization;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>Runs the world without a window, as fast as the processor allows, until it quits or the time or runs are up.</summary>
public static class HeadlessRunner
{
    /// <param name="autopilot">Plays instead of a player; without one nothing presses anything.</param>
    /// <param name="runs">With an autopilot: end once it has booked this many runs.</param>
    /// <param name="clock">The wall clock the closing speed line is measured by (the system's by default).</param>
    /// <param name="progressCsv">With an autopilot: where its progression table goes as CSV (it is printed either way).</param>
    public static int Run(World world, double? quitAfter, Func<bool> interrupted, Autopilot? autopilot = null, int? runs = null, TimeProvider? clock = null,
        string? progressCsv = null)
    {
        clock ??= TimeProvider.System;
        var host = new HeadlessHost(world, input: autopilot);
        var pace = new Pace(world, clock);
        int booked = autopilot?.BookedRuns ?? 0;
        while (!interrupted())
        {
            host.Frame();
            if (autopilot is not null && autopilot.BookedRuns != booked)
            {
                booked = autopilot.BookedRuns;
                if (booked == 1) pace.MarkFirstRun();
            }
            if (world.Screen.quitRequested) { world.Log.Info("quit requested by the game"); break; }
            if (quitAfter is { } limit && world.Time.time >= limit) { world.Log.Info($"quit after {limit} s of game time"); break; }
            if (RunsDone(world, autopilot, runs)) break;
        }
        world.Log.Info(pace.Summary());
        if (autopilot is not null) return Report(world, autopilot.Progress, progressCsv);
        return 0;
    }

    /// <summary>Prints the autopilot's progression table and writes it as CSV when asked; a file that cannot be written is one line and exit code 1.</summary>
    private static int Report(World world, ProgressTable progress, string? csv)
    {
        Console.Out.Write(progress.Format());
        if (csv is null) return 0;
        try
        {
            File.WriteAllText(csv, progress.Csv());
            world.Log.Info($"autoplay: progression written to {csv}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"autoplay: cannot write the progression to {csv}: {e.Message}");
            return 1;
        }
    }

    /// <summary>True (and logged) once the autopilot has booked the runs asked for.</summary>
    public static bool RunsDone(World world, Autopilot? autopilot, int? runs)
    {
        if (autopilot is null || runs is not { } n || autopilot.BookedRuns < n) return false;
        world.Log.Info($"autoplay: {autopilot.BookedRuns} runs booked, ending");
        return true;
    }

    /// <summary>Game time against wall time over the whole session, and after the first booked run.</summary>
    private sealed class Pace(World world, TimeProvider clock)
    {
        private readonly long _start = clock.GetTimestamp();
        private readonly double _gameStart = world.Time.time;
        private long _firstRunWall;
        private double _firstRunGame = double.NaN;

        public void MarkFirstRun()
        {
            _firstRunWall = clock.GetTimestamp();
            _firstRunGame = world.Time.time;
        }

        public string Summary()
        {
            long now = clock.GetTimestamp();
            double game = world.Time.time;
            string line = "headless: " + Span(game - _gameStart, clock.GetElapsedTime(_start, now).TotalSeconds);
            if (!double.IsNaN(_firstRunGame))
                line += "; first run " + Span(_firstRunGame - _gameStart, clock.GetElapsedTime(_start, _firstRunWall).TotalSeconds)
                      + "; after it " + Span(game - _firstRunGame, clock.GetElapsedTime(_firstRunWall, now).TotalSeconds);
            return line;
        }

        private static string Span(double game, double wall) => string.Create(CultureInfo.InvariantCulture,
            $"{game:0.0} s of game time in {wall:0.000} s of wall time ({(wall > 0 ? game / wall : 0):0}× real time)");
    }
}
