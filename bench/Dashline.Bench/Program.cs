using BenchmarkDotNet.Running;
using Dashline.Bench;
using Dashline.Bench.Net;
using Dashline.Bench.Physics;
using Dashline.Bench.Render;

// A quick measurement by name ("headless60", "frames", "sequences", "quick", "race60", "racehud", "menus", "bonus",
// "stacked [N...]"; "net" and "netframe" for the online client, which need node and the server's packages); anything
// else goes to BenchmarkDotNet (for example: --filter '*' --job short).
// "render" needs a display (xvfb-run -a -s "-screen 0 1280x720x24" ...): the showcase against bare raylib loops;
// "racerender" too: a race of lvl06 in a window with and without MSAA, timed and its allocations counted.
if (args.Length >= 1 && args[0] == StackedMeasurement.Name)
{
    var counts = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 200, 400, 1000 };
    return StackedMeasurement.Run(Console.Out, counts);
}

if (args.Length == 2 && args[0] == RaceMeasurement.LoopName && int.TryParse(args[1], out int rounds))
{
    return RaceMeasurement.Loop(rounds);
}

if (args.Length == 1)
{
    switch (args[0])
    {
        case RenderMeasurement.Name:
            return RenderMeasurement.Run(Console.Out);
        case BonusMeasurement.Name:
            return BonusMeasurement.Run(Console.Out);
        case RaceRenderMeasurement.Name:
            return RaceRenderMeasurement.Run(Console.Out);
        case RaceMeasurement.Name:
            return RaceMeasurement.Run(Console.Out);
        case "census":
            return RaceMeasurement.Census(Console.Out);
    }

    if (NetMeasurements.TryRun(args[0], Console.Out) || QuickMeasurements.TryRun(args[0], Console.Out))
    {
        return 0;
    }
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
