using BenchmarkDotNet.Attributes;
using Dashline.Engine.Scenes;

namespace Dashline.Bench;

/// <summary>
/// 100 timed sequences, each waiting 0.05 s again and again on a cached wait object. At 60 frames a second each wait
/// ends every third frame, so three frames are 100 resumed waits; the figures are per resumed wait.
/// </summary>
[MemoryDiagnoser]
public class SequenceBenchmarks
{
    private readonly List<WaitingComponent> _components = new();
    private World _world = null!;

    /// <summary>Builds and warms the world.</summary>
    [GlobalSetup]
    public void Setup() => _world = BenchWorlds.Waiting(100, _components);

    /// <summary>Destroys the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Three frames: every sequence resumes once.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void ResumedWait()
    {
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
    }
}
