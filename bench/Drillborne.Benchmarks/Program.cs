using BenchmarkDotNet.Running;
using Drillborne.Benchmarks;

// `steps N [quiet]` runs N steps of the benchmark's play run (quiet: without the block's hit copies) in a
// plain loop and prints the time and bytes per step: a quick check while working, and a steady process to
// attach a profiler to; `menu N` does the same with N frames of the menu scene;
// `scenes N` builds the menu and play scenes N times each and prints the cost of a build and of the content reads. Anything else goes to BenchmarkDotNet.
if (args.Length >= 1 && args[0] == "steps")
    return StepLoop.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20000, Console.Out,
        hitEffects: !(args.Length > 2 && args[2] == "quiet"));

if (args.Length >= 1 && args[0] == "scenes")
    return SceneLoop.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50, Console.Out);

if (args.Length >= 1 && args[0] == "menu")
    return MenuLoop.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20000, Console.Out);

BenchmarkSwitcher.FromAssembly(typeof(RunStepBenchmark).Assembly).Run(args);
return 0;
