using BenchmarkDotNet.Attributes;
using Dashline.Engine.Scenes;

namespace Dashline.Bench;

/// <summary>
/// One frame of a world with 1,000 active components that each have a frame update and a physics-step update.
/// A frame of 0.02 s runs one physics step, so one frame is 2,000 component updates.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;

    /// <summary>Builds and warms the world.</summary>
    [GlobalSetup]
    public void Setup() => _world = BenchWorlds.Updating(1000);

    /// <summary>Destroys the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One whole frame.</summary>
    [Benchmark]
    public void Frame() => _world.Frame(0.02f);

    /// <summary>The same frame, reported per component update (2,000 per frame).</summary>
    [Benchmark(OperationsPerInvoke = 2000)]
    public void PerComponentUpdate() => _world.Frame(0.02f);
}
