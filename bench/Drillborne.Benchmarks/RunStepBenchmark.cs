using BenchmarkDotNet.Attributes;

namespace Drillborne.Benchmarks;

/// <summary>
/// One physics step (and its frame) of a populated run in the real play scene: see <see cref="PlayRun"/>.
/// </summary>
[MemoryDiagnoser]
public class RunStepBenchmark
{
    private PlayRun _run = null!;

    [GlobalSetup]
    public void Setup() => _run = new PlayRun();

    [Benchmark]
    public void PhysicsStep() => _run.Host.Frame();
}
