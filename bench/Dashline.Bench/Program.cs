using BenchmarkDotNet.Running;
using Dashline.Bench;

// A quick measurement by name ("headless60", "frames", "sequences", "quick", "race60", "racehud", "bonus",
// "stacked [N...]"; "net" and "netframe" for the online client, which need node and the server's packages); anything
// else goes to BenchmarkDotNet
// (for example: --filter '*' --job short).
// "render" needs a display (xvfb-run -a -s "-screen 0 1280x720x24" ...): the showcase against bare raylib loops;
// "racerender" too: a race of lvl06 in a window with and without MSAA, timed and its allocations counted.
if (args.Length == 1 && args[0] == Dashline.Bench.Render.RenderMeasurement.Name)
{
    return Dashline.Bench.Render.RenderMeasurement.Run(Console.Out);
}

if (args.Length == 1 && args[0] == BonusMeasurement.Name)
{
    return BonusMeasurement.Run(Console.Out);
}

if (args.Length == 1 && args[0] == Dashline.Bench.Render.RaceRenderMeasurement.Name)
{
    return Dashline.Bench.Render.RaceRenderMeasurement.Run(Console.Out);
}

if (args.Length == 1 && Dashline.Bench.Net.NetMeasurements.TryRun(args[0], Console.Out))
{
    return 0;
}

if (args.Length == 1 && args[0] == RaceMeasurement.Name)
{
    return RaceMeasurement.Run(Console.Out);
}

if (args.Length == 1 && args[0] == "census")
{
    return RaceMeasurement.Census(Console.Out);
}

if (args.Length == 2 && args[0] == RaceMeasurement.LoopName && int.TryParse(args[1], out int rounds))
{
    return RaceMeasurement.Loop(rounds);
}

if (args.Length >= 1 && args[0] == Dashline.Bench.Physics.StackedMeasurement.Name)
{
    var counts = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 200, 400, 1000 };
    return Dashline.Bench.Physics.StackedMeasurement.Run(Console.Out, counts);
}

if (args.Length == 1 && QuickMeasurements.TryRun(args[0], Console.Out))
{
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
