using System.Diagnostics;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>The built desktop program (copied beside the tests), run as a child process.</summary>
public static class DesktopBinary
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "drillborne.dll");

    /// <summary>
    /// Runs the program with the arguments and waits for it (at most <paramref name="timeout"/>, then it
    /// is ended and the test fails). <paramref name="environment"/> entries with a null value are removed.
    /// <paramref name="dllPath"/> runs a copy of the program elsewhere (with its own content and settings).
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null, string? dllPath = null)
    {
        dllPath ??= DllPath;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dllPath)!,
        };
        start.ArgumentList.Add(dllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"drillborne {string.Join(' ', args)} did not finish in time");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Error lines the desktop layer itself wrote (raylib, renderer, fonts, audio, screenshot, window);
    /// the game's own error lines are the game's business.
    /// </summary>
    public static IEnumerable<string> DesktopErrors(string log) =>
        log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => System.Text.RegularExpressions.Regex.IsMatch(l,
            @"^\[error\] (raylib:|renderer:|fonts:|audio:|screenshot|the window)"));

    /// <summary>True when the tests run with an X display (as CI does under xvfb-run).</summary>
    public static bool HasDisplay => Drillborne.Desktop.Hosting.DisplayProbe.CanOpenWindow(out _);
}
