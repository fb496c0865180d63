using System.Diagnostics;
using System.Globalization;
using System.Text;
using Drillborne.Engine;
using Microsoft.Data.Sqlite;

namespace Drillborne.StoreStress;

/// <summary>
/// write: opens a <see cref="SqlitePreferenceStore"/> and writes a seeded stream of preferences, some in
/// batches and with a flush now and then, until told to stop by being killed (or after the given number
/// of writes), reporting each step on stdout so a parent process can tell what had returned when it
/// pulled the plug.
///
/// bench: times writes and flushes; run by hand, never in tests.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: Drillborne.StoreStress write <database path> <seed> <max writes>\n" +
        "       Drillborne.StoreStress bench <folder> [writes]";

    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["write", var path, var seed, var max] => Write(path, int.Parse(seed, CultureInfo.InvariantCulture),
                    int.Parse(max, CultureInfo.InvariantCulture)),
                ["bench", var folder] => Bench(folder, 5000),
                ["bench", var folder, var writes] => Bench(folder, int.Parse(writes, CultureInfo.InvariantCulture)),
                _ => Fail(Usage),
            };
        }
        catch (FormatException e)
        {
            return Fail(e.Message + "\n" + Usage);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// Line protocol, one line per event, each ending in " ." so a torn line is recognisable:
    /// <c>READY .</c> once the store is open, then
    /// <c>B &lt;n&gt; &lt;type&gt; &lt;key&gt; &lt;value&gt; .</c> just before write n starts and
    /// <c>E &lt;n&gt; .</c> once it has returned;
    /// <c>G &lt;n&gt; &lt;count&gt; .</c> before a batch of writes n to n + count - 1 starts and
    /// <c>H &lt;n&gt; .</c> once it has returned;
    /// <c>F &lt;n&gt; .</c> once a flush after the first n writes has returned.
    /// Keys and string values are base64 of UTF-8; ints are decimal; floats are the decimal int of their bit pattern.
    /// </summary>
    private static int Write(string path, int seed, int maxWrites)
    {
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = false };
        var random = new Random(seed);
        using var store = new SqlitePreferenceStore(path, new StderrLog());
        if (!store.IsPersistent)
            return Fail("store is not persistent");

        Say(output, "READY .");
        var n = 0;
        while (n < maxWrites)
        {
            if (random.Next(25) == 0)
            {
                var count = Math.Min(random.Next(2, 21), maxWrites - n);
                var first = n;
                Say(output, $"G {first} {count} .");
                store.Batch(() =>
                {
                    for (var i = 0; i < count; i++)
                        WriteOne(store, output, random, n++);
                });
                Say(output, $"H {first} .");
            }
            else
            {
                WriteOne(store, output, random, n++);
            }

            if (random.Next(40) == 0)
            {
                store.Flush();
                Say(output, $"F {n} .");
            }
        }
        return 0;
    }

    private static void WriteOne(SqlitePreferenceStore store, StreamWriter output, Random random, int n)
    {
        var (key, value) = WriteStream.Next(random);
        Say(output, $"B {n} {(int)value.Type} {Base64(key)} {Encode(value)} .");
        switch (value.Type)
        {
            case PrefType.Int: store.SetInt(key, value.Int); break;
            case PrefType.Float: store.SetFloat(key, BitConverter.Int32BitsToSingle(value.Int)); break;
            default: store.SetString(key, value.Text); break;
        }
        Say(output, $"E {n} .");
    }

    private static void Say(StreamWriter output, string line)
    {
        output.Write(line);
        output.Write('\n');
        output.Flush();
    }

    private static string Encode(StreamValue value) =>
        value.Type == PrefType.String ? Base64(value.Text) : value.Int.ToString(CultureInfo.InvariantCulture);

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Times single-key upserts into a 64-key table, first each as its own commit on raw connections set
    /// to each synchronous mode, then through the store (which gathers them), then the store's flush.
    /// </summary>
    private static int Bench(string folder, int writes)
    {
        Directory.CreateDirectory(folder);
        foreach (var mode in new[] { "FULL", "NORMAL" })
        {
            var path = Path.Combine(folder, $"bench-{mode.ToLowerInvariant()}.db");
            DeleteDatabase(path);
            using (var connection = new SqliteConnection(
                       new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                connection.Open();
                Run(connection, "PRAGMA journal_mode = WAL");
                Run(connection, $"PRAGMA synchronous = {mode}");
                Run(connection, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY COLLATE BINARY, " +
                                "type INTEGER NOT NULL, value ANY) STRICT");
                using var upsert = connection.CreateCommand();
                upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                     "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
                var key = upsert.Parameters.Add("$key", SqliteType.Text);
                var type = upsert.Parameters.Add("$type", SqliteType.Integer);
                var value = upsert.Parameters.AddWithValue("$value", 0);
                upsert.Prepare();
                Report($"raw synchronous={mode}, a commit per write", writes, i =>
                {
                    key.Value = $"key{i % 64}";
                    type.Value = i % 2;
                    value.Value = i;
                    upsert.ExecuteNonQuery();
                });
            }
            DeleteDatabase(path);
        }

        var storePath = Path.Combine(folder, "bench-store.db");
        DeleteDatabase(storePath);
        using (var store = new SqlitePreferenceStore(storePath, new StderrLog()))
        {
            Report("SqlitePreferenceStore write", writes, i => StoreWrite(store, i));
            Report("SqlitePreferenceStore 20 writes then Flush", Math.Max(1, writes / 20), i =>
            {
                for (var w = 0; w < 20; w++)
                    StoreWrite(store, i * 20 + w);
                store.Flush();
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"-wal after the runs: {new FileInfo(storePath + "-wal").Length / 1024} KiB beside a {new FileInfo(storePath).Length / 1024} KiB database"));
        }
        DeleteDatabase(storePath);
        return 0;
    }

    private static void StoreWrite(SqlitePreferenceStore store, int i)
    {
        if (i % 2 == 0)
            store.SetInt($"key{i % 64}", i);
        else
            store.SetFloat($"key{i % 64}", i * 0.5f);
    }

    private static void Report(string label, int writes, Action<int> write)
    {
        for (var i = 0; i < Math.Min(200, writes); i++)
            write(i);

        var samples = new double[writes];
        var total = Stopwatch.StartNew();
        for (var i = 0; i < writes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            write(i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        total.Stop();
        Array.Sort(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {writes} writes, mean {total.Elapsed.TotalMilliseconds / writes:0.000} ms, " +
            $"p50 {samples[writes / 2]:0.000} ms, p99 {samples[writes * 99 / 100]:0.000} ms, max {samples[^1]:0.000} ms"));
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void DeleteDatabase(string path)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.Delete(path + suffix);
    }

    private sealed class StderrLog : ILog
    {
        public void Info(string message) => Console.Error.WriteLine("info: " + message);
        public void Error(string message) => Console.Error.WriteLine("error: " + message);
    }
}
