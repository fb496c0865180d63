using System.Diagnostics;

namespace Drillborne.Desktop.Tests.Saves;

/// <summary>
/// A tiny tmpfs mounted on a folder of the test's, to fill up or turn read-only for real. Mounting needs
/// root (or the right capability); where it is not allowed, <see cref="TryMount"/> says why and the test
/// that wanted it says so and passes.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(string path, int kilobytes, out string whyNot)
    {
        Directory.CreateDirectory(path);
        whyNot = "";
        if (OperatingSystem.IsLinux() && Run("mount", out whyNot, "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path))
            return new SmallDisk(path);
        whyNot = OperatingSystem.IsLinux() ? $"cannot mount a small disk here ({whyNot})" : "small disks are made with Linux's tmpfs";
        return null;
    }

    /// <summary>Fills the disk up but for about <paramref name="kilobytesLeft"/> KiB.</summary>
    public void FillLeaving(int kilobytesLeft)
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var chunk = new byte[4096];
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
        stream.SetLength(Math.Max(0, stream.Position - kilobytesLeft * 1024L));
    }

    /// <summary>Turns the whole disk read-only, as a write-protected stick or a read-only mount would be.</summary>
    public void MakeReadOnly()
    {
        if (!Run("mount", out var why, "-o", "remount,ro", Path))
            throw new InvalidOperationException($"cannot remount {Path} read-only: {why}");
    }

    public void Dispose() => Run("umount", out _, "-l", Path);

    private static bool Run(string program, out string error, params string[] args)
    {
        error = "";
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args)
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            error = process.StandardError.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return false;
        }
    }
}
