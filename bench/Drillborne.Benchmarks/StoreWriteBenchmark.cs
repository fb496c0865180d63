using BenchmarkDotNet.Attributes;
using Drillborne.Engine;

namespace Drillborne.Benchmarks;

/// <summary>
/// What one preference write costs the frame that makes it, through the real SQLite store in a temporary
/// folder: a changed value (gathered into the open transaction, committed by the store's window), the same
/// value again (nothing to write), and a write followed by the flush a pause or a scene load makes.
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBenchmark
{
    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "drillborne-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new SqlitePreferenceStore(Path.Combine(_folder, "prefs.db"), new CaptureLog());
        _store.SetInt("MeterReach", 0);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void ChangedValue() => _store.SetInt("MeterReach", ++_value);

    [Benchmark]
    public void SameValue() => _store.SetInt("MeterReach", _value);

    [Benchmark]
    public void ChangedValueAndFlush()
    {
        _store.SetInt("MeterReach", ++_value);
        _store.Flush();
    }
}
