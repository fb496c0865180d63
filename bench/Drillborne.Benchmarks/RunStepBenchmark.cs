using BenchmarkDotNet.Attributes;

namespace Drillborne.Benchmarks;

/// <summary>
/// One physics step (and its frame) of a populated run in the real play scene: see <see cref="PlayRun"/>.
/// Beside it the same step with the block's hit effect left out, which shows what the step costs and
/// allocates apart from the effect copies the run itself makes every drill beat.
/// </summary>
[MemoryDiagnoser]
public class RunStepBenchmark
{
    private PlayRun _run = null!;
    private PlayRun _quiet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new PlayRun();
        _quiet = new PlayRun(hitEffects: false);
    }

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _run.Host.Frame();

    [Benchmark]
    public void PhysicsStepWithoutHitCopies() => _quiet.Host.Frame();
}
