using BenchmarkDotNet.Running;
using Dashline.Bench;

// A quick measurement by name ("headless60", "frames", "sequences", "quick"); anything else goes to BenchmarkDotNet
// (for example: --filter '*' --job short).
if (args.Length == 1 && QuickMeasurements.TryRun(args[0], Console.Out))
{
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
