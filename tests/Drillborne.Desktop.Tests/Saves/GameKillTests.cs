using System.Globalization;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Drillborne.Game;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Drillborne.Desktop.Tests.Saves;

/// <summary>
/// The real game, headless and autopiloted, killed with SIGKILL at random moments over and over on one data
/// folder, and on fresh folders during their first launch. After every kill the save must pass SQLite's
/// integrity check, the lifetime statistics must not have gone backwards, the first-start block must be
/// there whole or not at all, and the next start on the folder must come up without an error line.
/// </summary>
public sealed class GameKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Kills on the main folder; a longer attack by hand: DRILLBORNE_KILL_ROUNDS=100 dotnet test --filter GameKillTests.</summary>
    private static readonly int Rounds =
        int.TryParse(Environment.GetEnvironmentVariable("DRILLBORNE_KILL_ROUNDS"), CultureInfo.InvariantCulture, out var rounds) && rounds > 0 ? rounds : 24;

    /// <summary>One fresh folder killed during its first launch (and started again) every this many rounds.</summary>
    private const int FirstLaunchEvery = 4;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    /// <summary>Statistics the game only ever raises.</summary>
    private static readonly string[] GrowOnly =
        [PrefKeys.TotalCoins, PrefKeys.DrilledDepth, PrefKeys.Mined, PrefKeys.Totalmine, PrefKeys.MeterReach];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string[] FirstStartKeys()
    {
        using var store = new MemoryPreferenceStore();
        FirstStart.Apply(store);
        return store.Entries().Select(e => e.Key).ToArray();
    }

    private static RunningGame Start(string dataDir, int seed) =>
        RunningGame.Start(["--headless", "--autoplay", "--runs", "100000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir]);

    [Fact]
    public void KillingTheGameAtRandomMomentsNeverDamagesTheSaveOrTakesProgressBack()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var block = FirstStartKeys();
        var main = _folder.File("main");
        var best = GrowOnly.ToDictionary(k => k, _ => 0L);
        var firstLaunch = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var context = $"seed {seed}, round {round}";
            if (round % FirstLaunchEvery == 1)
                KillAFirstLaunch(_folder.File($"fresh{firstLaunch++}"), random, block, context);

            using var game = Start(main, random.Next());
            if (round == 0)
            {
                // The main folder's own first launch: somewhere in start-up, store creation or the first-start block.
                Thread.Sleep(random.Next(100, 500));
            }
            else
            {
                Assert.True(game.WaitForLine("scene UI loaded", StartLimit), $"{context}: the game did not start on the folder the last kill left\n{game.Stderr}");
                if (round % 12 == 6)
                {
                    // Now and then a run is played to its booking and the kill lands just after it.
                    Assert.True(WaitForBooking(main, best[PrefKeys.TotalCoins], game), $"{context}: no run was booked\n{game.Stderr}");
                    Thread.Sleep(random.Next(0, 300));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 1500));
                }
            }
            game.Kill();
            AssertNoErrorLines(game, context);

            var values = CheckSave(main, block, context);
            foreach (var key in GrowOnly)
            {
                var now = values.GetValueOrDefault(key);
                Assert.True(now >= best[key], $"{context}: {key} went back from {best[key]} to {now}");
                best[key] = now;
            }
        }

        using (var last = Start(main, random.Next()))
        {
            Assert.True(last.WaitForLine("scene Deformtest loaded", StartLimit), $"seed {seed}: the game did not start after the last kill\n{last.Stderr}");
            last.Kill();
            AssertNoErrorLines(last, $"seed {seed}, after the last kill");
        }

        output.WriteLine($"seed {seed}: after {Rounds} kills on one folder and {firstLaunch} first launches killed: " + string.Join(", ", best.Select(p => $"{p.Key} {p.Value}")));
        Assert.True(best[PrefKeys.Mined] > 0 && best[PrefKeys.TotalCoins] > 0, "the game never got as far as breaking a mine or booking a run between kills");
    }

    /// <summary>Watches the save (as a reader beside the game) until the lifetime coins rise above <paramref name="coins"/>.</summary>
    private static bool WaitForBooking(string dataDir, long coins, RunningGame game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(90) && !game.HasExited)
        {
            var report = PreferenceFile.Inspect(Path.Combine(dataDir, "prefs.db"));
            var booked = report.Entries.FirstOrDefault(e => e.Key == PrefKeys.TotalCoins).Value;
            if (long.TryParse(booked, CultureInfo.InvariantCulture, out var now) && now > coins) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Kills a first launch around the first-start block, then starts the folder again and lets it reach a run.</summary>
    private void KillAFirstLaunch(string dataDir, Random random, string[] block, string context)
    {
        context += $", first launch in {Path.GetFileName(dataDir)}";
        using (var first = Start(dataDir, random.Next()))
        {
            Thread.Sleep(random.Next(150, 450));
            first.Kill();
            AssertNoErrorLines(first, context);
        }
        CheckSave(dataDir, block, context);

        using var again = Start(dataDir, random.Next());
        Assert.True(again.WaitForLine("scene Deformtest loaded", StartLimit), $"{context}: the second start did not reach a run\n{again.Stderr}");
        again.Kill();
        AssertNoErrorLines(again, context);
        var values = CheckSave(dataDir, block, context);
        Assert.True(values.GetValueOrDefault(PrefKeys.New) == 1, $"{context}: the second start ran without the first-start block");
    }

    private static void AssertNoErrorLines(RunningGame game, string context)
    {
        var errors = game.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, $"{context}: the game logged {string.Join(" | ", errors)}");
    }

    /// <summary>Integrity, nothing moved aside, the first-start block whole or absent; returns the int entries.</summary>
    private static Dictionary<string, long> CheckSave(string dataDir, string[] block, string context)
    {
        var path = Path.Combine(dataDir, "prefs.db");
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        Assert.Empty(Directory.Exists(dataDir) ? Directory.GetFiles(dataDir, "*corrupt*") : Array.Empty<string>());
        if (!File.Exists(path)) return values;

        // Read as the next start will find it: a copy of the file with its -wal or hot -journal, which SQLite
        // replays or rolls back on opening (a read-only connection may not roll a journal back).
        using var look = new TempFolder();
        var copy = look.File("prefs.db");
        foreach (var suffix in new[] { "", "-wal", "-journal" })
            if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        connection.Open();
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT name FROM sqlite_schema WHERE name = 'prefs'";
            if (read.ExecuteScalar() is null) return values;
            read.CommandText = "SELECT key, value FROM prefs";
            using var rows = read.ExecuteReader();
            while (rows.Read())
            {
                keys.Add(rows.GetString(0));
                if (rows.GetValue(1) is long number) values[rows.GetString(0)] = number;
            }
        }
        if (keys.Contains(PrefKeys.New))
        {
            var missing = block.Where(k => !keys.Contains(k)).ToArray();
            Assert.True(missing.Length == 0, $"{context}: New is set but the first-start block lacks {string.Join(", ", missing)}");
        }
        else
        {
            Assert.True(!block.Any(keys.Contains), $"{context}: part of the first-start block was saved without New");
        }
        return values;
    }
}
