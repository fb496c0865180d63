using System.Diagnostics;

namespace Drillborne.Engine.Tests;

/// <summary>
/// Makes a file or folder refuse writes for real, and undoes it on dispose. Permission bits do not stop
/// root, so as root the file system's immutable flag (chattr +i) is used instead.
/// </summary>
public sealed class Unwritable : IDisposable
{
    private readonly string _path;
    private readonly bool _immutable;

    private Unwritable(string path, bool immutable)
    {
        _path = path;
        _immutable = immutable;
    }

    /// <summary>Null, with the reason, where this machine offers no way to do it.</summary>
    public static Unwritable? Make(string path, out string whyNot)
    {
        whyNot = "";
        if (OperatingSystem.IsWindows())
        {
            whyNot = "read-only files are not exercised on Windows";
            return null;
        }
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, Directory.Exists(path)
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead);
            return new Unwritable(path, immutable: false);
        }
        if (Chattr("+i", path, out whyNot))
            return new Unwritable(path, immutable: true);
        return null;
    }

    public void Dispose()
    {
        if (_immutable)
            Chattr("-i", _path, out _);
        else
            File.SetUnixFileMode(_path, Directory.Exists(_path)
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool Chattr(string flag, string path, out string whyNot)
    {
        whyNot = "";
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0)
                return true;
            whyNot = $"chattr {flag} failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            whyNot = $"chattr is not available: {e.Message}";
        }
        return false;
    }
}
