namespace Drillborne.Engine;

/// <summary>
/// Claims a data folder for one running game: <c>drillborne.lock</c> in the folder, held open with
/// <see cref="FileShare.None"/> for as long as this object lives. On Linux and macOS .NET takes an
/// exclusive <c>flock</c> on it, on Windows the file is opened unshared; either way the operating system
/// drops the claim when the process ends however it ends, so a killed game never leaves a stale lock.
/// The file itself is left in place: deleting it could let two copies hold locks on two different files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drillborne.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream, string? notHeldBecause)
    {
        _stream = stream;
        NotHeldBecause = notHeldBecause;
    }

    /// <summary>
    /// Null while the lock is held. Otherwise why no lock could be taken in a folder nobody can write
    /// (a read-only folder or disk): no copy can save progress there, so none can lose another's.
    /// </summary>
    public string? NotHeldBecause { get; }

    /// <summary>
    /// Claims <paramref name="folder"/>; null when another process holds it. A folder where the lock
    /// file cannot be made at all gives a lock that is not held (see <see cref="NotHeldBecause"/>).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (UnauthorizedAccessException e)
        {
            return new DataFolderLock(null, e.Message);
        }
        catch (IOException e)
        {
            return HeldElsewhere(path) ? null : new DataFolderLock(null, e.Message);
        }
    }

    /// <summary>
    /// Tells another process's lock from a disk that refuses writing: .NET takes a shared lock even to
    /// read, so a plain read fails only while someone holds the exclusive one.
    /// </summary>
    private static bool HeldElsewhere(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _stream?.Dispose();
}
