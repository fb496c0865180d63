using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Drillborne.Game.Tests;

/// <summary>
/// The real local stand-ins of the two online services, installed by tools/online_standins.sh into
/// .standins/: the identity service (the Auth emulator of firebase-tools) and the realtime database
/// (firebase-server). Started once for the tests that use them, each on 127.0.0.1 with a free port, and
/// stopped by process id afterwards. Where they are not installed the tests are skipped with the reason,
/// except under CI, which installs them, so that a broken install fails there instead of hiding.
/// </summary>
public sealed class StandIns : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);
    private readonly List<Process> _processes = new();
    private readonly StringBuilder _output = new();
    private readonly TempFolder _work = new();

    public StandIns()
    {
        IdentityBase = DatabaseRoot = "";
        // Where they are not installed every test of theirs is skipped: nothing to start.
        if (SkipReason() is not null) return;
        var dir = Folder();
        int auth = FreePort(), hub = FreePort(), logging = FreePort(), db = FreePort();
        File.WriteAllText(_work.File("firebase.json"),
            """{"emulators":{"auth":{"host":"127.0.0.1","port":AUTH},"hub":{"host":"127.0.0.1","port":HUB},"logging":{"host":"127.0.0.1","port":LOGGING},"ui":{"enabled":false}}}"""
                .Replace("AUTH", auth.ToString()).Replace("HUB", hub.ToString()).Replace("LOGGING", logging.ToString()));
        try
        {
            Start(Path.Combine(dir, "auth", "node_modules", ".bin", "firebase"), ["emulators:start", "--only", "auth", "--project", "demo-drillborne"]);
            Start(Path.Combine(dir, "db", "node_modules", ".bin", "firebase-server"), ["-e", "-p", db.ToString(), "-a", "127.0.0.1"]);
            WaitForPort(auth);
            WaitForPort(db);
        }
        catch
        {
            Dispose();
            throw;
        }
        IdentityBase = $"http://127.0.0.1:{auth}/www.googleapis.com";
        DatabaseRoot = $"http://127.0.0.1:{db}";
    }

    /// <summary>The identity service's base address, under which the v3 paths answer.</summary>
    public string IdentityBase { get; } = "";

    /// <summary>The database's root; the records live under <c>/users</c>.</summary>
    public string DatabaseRoot { get; } = "";

    public string UsersUrl => DatabaseRoot + "/users";

    /// <summary>A key of the real key's length; the stand-in accepts any.</summary>
    public const string Key = "AIzaSyStandInKeyForTheLocalServices0001";

    public GameSettings Settings() => new() { IdentityServiceUrl = IdentityBase, DatabaseUrl = UsersUrl, WebApiKey = Key };

    /// <summary>Null when the stand-ins can run here; otherwise why not.</summary>
    public static string? SkipReason()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        var dir = Folder();
        return File.Exists(Path.Combine(dir, "auth", "node_modules", ".bin", "firebase"))
               && File.Exists(Path.Combine(dir, "db", "node_modules", ".bin", "firebase-server"))
            ? null
            : $"the online stand-ins are not installed in {dir}: run tools/online_standins.sh install to include these tests";
    }

    /// <summary>Where the install script puts them: .standins/ at the top of the checkout.</summary>
    public static string Folder()
    {
        var set = Environment.GetEnvironmentVariable("DRILLBORNE_STANDINS_DIR");
        if (!string.IsNullOrEmpty(set)) return set;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Drillborne.slnx"))) return Path.Combine(d.FullName, ".standins");
        return Path.Combine(AppContext.BaseDirectory, ".standins");
    }

    private void Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            WorkingDirectory = _work.Path,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["CI"] = "true";
        var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        p.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _processes.Add(p);
    }

    private void WaitForPort(int port)
    {
        var until = DateTime.UtcNow + StartLimit;
        while (DateTime.UtcNow < until)
        {
            if (_processes.FirstOrDefault(p => p.HasExited) is { } gone)
                throw new InvalidOperationException($"a stand-in stopped at start (exit {gone.ExitCode}):\n{Output()}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(100);
            }
        }
        throw new TimeoutException($"no stand-in answered on 127.0.0.1:{port} within {StartLimit.TotalSeconds} s:\n{Output()}");
    }

    private string Output()
    {
        lock (_output) return _output.ToString();
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            p.Dispose();
        }
        _processes.Clear();
        _work.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class StandInCollection : ICollectionFixture<StandIns>
{
    public const string Name = "online stand-ins";
}

/// <summary>A test against the real stand-ins: skipped, with the reason, where they are not installed.</summary>
public sealed class StandInFactAttribute : FactAttribute
{
    public StandInFactAttribute() => Skip = StandIns.SkipReason();
}

/// <summary>A table of cases against the real stand-ins: skipped, with the reason, where they are not installed.</summary>
public sealed class StandInTheoryAttribute : TheoryAttribute
{
    public StandInTheoryAttribute() => Skip = StandIns.SkipReason();
}
