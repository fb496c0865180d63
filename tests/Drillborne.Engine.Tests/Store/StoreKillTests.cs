using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Drillborne.Engine;

namespace Drillborne.Engine.Tests;

/// <summary>
/// Kills a process that is writing preferences (Drillborne.StoreStress) at random instants and checks
/// the store's promise against what it leaves behind: the database opens cleanly and holds exactly the
/// writes up to some point of the sequence (commits are whole transactions, taken in order), that point
/// is not inside a batch, and it is no earlier than the last flush that returned. The same file is reused
/// across rounds, so each round also reopens a database left by a killed writer.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Rounds = 25;
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Stored form used for comparison: ints and float bit patterns as decimal, strings as they are.</summary>
    private readonly record struct Stored(PrefType Type, string Value);

    /// <summary>One write announced by the child: "B n type key value .".</summary>
    private sealed record Announced(int Index, string Key, Stored Value);

    /// <summary>What the child reported: the writes it began, how many returned, the last flush, its batches (first write, count).</summary>
    private sealed record Report(IReadOnlyList<Announced> Writes, int Returned, int Flushed, IReadOnlyList<(int First, int Count)> Batches);

    [Fact]
    public void KilledWriterLeavesAWholePrefixOfItsWritesWithEveryFlushedOne()
    {
        var stressPath = StoreStressPath();
        var database = _folder.File("prefs.db");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var model = new Dictionary<string, Stored>(StringComparer.Ordinal);
        var returnedTotal = 0;

        for (var round = 0; round < Rounds; round++)
        {
            // The first rounds kill on a timer, usually during start-up or while the file is
            // being created; later rounds mostly kill right after a chosen number of writes.
            var killAfterDelay = round < 2 || random.Next(5) == 0;
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 400));
            var writes = random.Next(0, 600);
            var context = $"seed {seed}, round {round}, " +
                          (killAfterDelay ? $"killed after {delay.TotalMilliseconds} ms" : $"killed after {writes} writes");

            var run = RunAndKill(stressPath, database, random.Next(), killAfterDelay ? delay : null, writes, random);
            Assert.True(run.Killed, $"{context}: the writer was not killed; exit {run.ExitCode}\n{run.Errors}");

            var report = Parse(run.Lines, context);
            returnedTotal += report.Returned;

            var log = new TestLog();
            Dictionary<string, Stored> actual;
            using (var store = new SqlitePreferenceStore(database, log))
            {
                Assert.True(store.IsPersistent, context);
                actual = Snapshot(store);
            }
            Assert.True(log.Errors.Count == 0, $"{context}: reopening logged {string.Join(" | ", log.Errors)}");
            Assert.Empty(Directory.GetFiles(_folder.Path, "*corrupt*"));

            var kept = KeptPrefix(model, report, actual);
            Assert.True(kept is not null, $"{context}: {report.Writes.Count} writes began, {report.Returned} returned, " +
                                          $"the first {report.Flushed} were flushed, but the database matches no whole prefix " +
                                          $"of them from the flushed ones on (outside batches); against all returned: " +
                                          $"{Difference(Apply(model, report.Writes.Take(report.Returned)), actual)}");
            model = actual;
        }

        Assert.True(returnedTotal > Rounds, $"seed {seed}: only {returnedTotal} writes returned in {Rounds} rounds");
    }

    /// <summary>
    /// The length of the prefix of the reported writes that, applied to <paramref name="before"/>, gives
    /// <paramref name="actual"/>: at least the flushed writes, at most those that began, never splitting a batch.
    /// Null when there is none.
    /// </summary>
    private static int? KeptPrefix(Dictionary<string, Stored> before, Report report, Dictionary<string, Stored> actual)
    {
        var state = new Dictionary<string, Stored>(before, StringComparer.Ordinal);
        for (var k = 0; k <= report.Writes.Count; k++)
        {
            if (k > 0)
                state[report.Writes[k - 1].Key] = report.Writes[k - 1].Value;
            var splitsABatch = report.Batches.Any(b => b.First < k && k < b.First + b.Count);
            if (k >= report.Flushed && !splitsABatch && SameState(state, actual))
                return k;
        }
        return null;
    }

    private static Dictionary<string, Stored> Apply(Dictionary<string, Stored> before, IEnumerable<Announced> writes)
    {
        var state = new Dictionary<string, Stored>(before, StringComparer.Ordinal);
        foreach (var write in writes)
            state[write.Key] = write.Value;
        return state;
    }

    private sealed record Run(IReadOnlyList<string> Lines, bool Killed, int ExitCode, string Errors);

    /// <summary>
    /// Starts the writer, kills its whole process tree either after <paramref name="delay"/> or, with
    /// no delay given, a moment after it reports <paramref name="writes"/> returned writes, and
    /// collects every line it managed to print.
    /// </summary>
    private static Run RunAndKill(string stressPath, string database, int seed, TimeSpan? delay, int writes, Random random)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = new UTF8Encoding(false),
        };
        foreach (var argument in new[] { stressPath, "write", database, seed.ToString(CultureInfo.InvariantCulture), "10000000" })
            start.ArgumentList.Add(argument);

        using var process = new Process { StartInfo = start };
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors) errors.AppendLine(e.Data);
        };

        var killed = 0;
        void Kill()
        {
            // A writer that already ended on its own was not killed, and the round must say so.
            if (process.HasExited || Interlocked.Exchange(ref killed, 1) == 1)
                return;
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // Exited between the check and the kill.
            }
        }

        process.Start();
        process.BeginErrorReadLine();
        var timedOut = false;
        using var watchdog = new Timer(_ => { timedOut = true; Kill(); }, null, RoundLimit, Timeout.InfiniteTimeSpan);
        using var timer = delay is { } d ? new Timer(_ => Kill(), null, d, Timeout.InfiniteTimeSpan) : null;

        var lines = new List<string>();
        var returned = 0;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (delay is null && line.StartsWith("E ", StringComparison.Ordinal) && ++returned == writes && killed == 0)
            {
                // Land the kill anywhere in the next write or two, not always at the same point.
                SpinFor(TimeSpan.FromTicks(random.Next(0, (int)TimeSpan.TicksPerMillisecond * 2)));
                Kill();
            }
            else if (delay is null && line.StartsWith("READY", StringComparison.Ordinal) && writes == 0)
            {
                Kill();
            }
        }
        process.WaitForExit();

        Assert.False(timedOut, $"the writer produced no result within {RoundLimit}\n{errors}");
        lock (errors)
            return new Run(lines, killed == 1 && process.ExitCode != 0, process.ExitCode, errors.ToString());
    }

    /// <summary>Reads the child's report; a line torn by the kill is ignored.</summary>
    private static Report Parse(IReadOnlyList<string> lines, string context)
    {
        var announced = new List<Announced>();
        var batches = new List<(int, int)>();
        var returned = 0;
        var flushed = 0;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts[^1] != ".")
                continue;
            switch (parts[0])
            {
                case "B" when parts.Length == 6:
                    var type = (PrefType)int.Parse(parts[2], CultureInfo.InvariantCulture);
                    var value = type == PrefType.String ? FromBase64(parts[4]) : parts[4];
                    announced.Add(new Announced(Number(parts[1]), FromBase64(parts[3]), new Stored(type, value)));
                    break;
                case "E" when parts.Length == 3:
                    Assert.Equal(returned, Number(parts[1]));
                    returned++;
                    break;
                case "G" when parts.Length == 4:
                    batches.Add((Number(parts[1]), Number(parts[2])));
                    break;
                case "F" when parts.Length == 3:
                    flushed = Number(parts[1]);
                    Assert.True(flushed <= returned, $"{context}: a flush after {flushed} writes, only {returned} returned");
                    break;
                case "H" when parts.Length == 3:
                case "READY" when parts.Length == 2:
                    break;
                default:
                    Assert.Fail($"{context}: unexpected line from the writer: {line}");
                    break;
            }
        }

        Assert.True(announced.Count == returned || announced.Count == returned + 1,
            $"{context}: {announced.Count} writes announced but {returned} returned");
        for (var i = 0; i < announced.Count; i++)
            Assert.Equal(i, announced[i].Index);
        return new Report(announced, returned, flushed, batches);

        static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
    }

    private static Dictionary<string, Stored> Snapshot(IPreferenceStore store)
    {
        var snapshot = new Dictionary<string, Stored>(StringComparer.Ordinal);
        foreach (var entry in store.Entries())
        {
            snapshot[entry.Key] = entry.Type switch
            {
                PrefType.Int => new Stored(PrefType.Int, store.GetInt(entry.Key).ToString(CultureInfo.InvariantCulture)),
                PrefType.Float => new Stored(PrefType.Float,
                    BitConverter.SingleToInt32Bits(store.GetFloat(entry.Key)).ToString(CultureInfo.InvariantCulture)),
                _ => new Stored(PrefType.String, store.GetString(entry.Key)),
            };
        }
        return snapshot;
    }

    private static bool SameState(Dictionary<string, Stored> expected, Dictionary<string, Stored> actual) =>
        expected.Count == actual.Count &&
        expected.All(pair => actual.TryGetValue(pair.Key, out var value) && value == pair.Value);

    private static string Difference(Dictionary<string, Stored> expected, Dictionary<string, Stored> actual)
    {
        var lines = new List<string>();
        foreach (var key in expected.Keys.Union(actual.Keys).Order(StringComparer.Ordinal))
        {
            var want = expected.TryGetValue(key, out var e) ? e.ToString() : "absent";
            var got = actual.TryGetValue(key, out var a) ? a.ToString() : "absent";
            if (want != got)
                lines.Add($"'{key}': expected {want}, found {got}");
        }
        return string.Join("; ", lines.Take(10));
    }

    private static string FromBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    private static void SpinFor(TimeSpan span)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < span)
            Thread.SpinWait(20);
    }

    private static string StoreStressPath()
    {
        var path = typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(attribute => attribute.Key == "StoreStressPath")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the test assembly does not record where Drillborne.StoreStress was built");
        Assert.True(File.Exists(path), $"Drillborne.StoreStress is not built at {path}; build the test project again");
        return path;
    }

    /// <summary>The dotnet host running this test, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;

        // The shared runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var host = Path.Combine(runtime, "..", "..", "..", OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? Path.GetFullPath(host) : "dotnet";
    }
}
