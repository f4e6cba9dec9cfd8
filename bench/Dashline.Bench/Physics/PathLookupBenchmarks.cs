using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashline.Engine.Paths;
using Dashline.Engine.Scenes;

namespace Dashline.Bench.Physics;

/// <summary>Lookups on a closed path about 1,900 units long sampled every 0.2 units (about 9,500 vertices).</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PathLookupBenchmarks
{
    private const int Lookups = 1000;
    private World _world = null!;
    private SplinePath _path = null!;
    private float _length;

    /// <summary>Builds the path.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _path = _world.CreateObject("Path").AddComponent<SplinePath>();
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            float a = i * MathF.Tau / 40f;
            float r = 300f + ((float)rng.NextDouble() * 30f);
            _path.ControlPoints.Add(new Vector3(r * MathF.Cos(a), (float)rng.NextDouble() * 5f, r * MathF.Sin(a)));
        }

        _path.Closed = true;
        _path.NotifyEdited();
        _length = _path.Length;
    }

    /// <summary>Destroys the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Point at a distance, reported per lookup.</summary>
    [Benchmark(OperationsPerInvoke = Lookups)]
    public float PointAtDistance()
    {
        float sum = 0f;
        for (int i = 0; i < Lookups; i++)
        {
            sum += _path.GetPointAtDistance(i * 1.37f, EndOfPathInstruction.Loop).X;
        }

        return sum;
    }

    /// <summary>Rotation at a distance (ping-pong beyond the end), reported per lookup.</summary>
    [Benchmark(OperationsPerInvoke = Lookups)]
    public float RotationAtDistance()
    {
        float sum = 0f;
        for (int i = 0; i < Lookups; i++)
        {
            sum += _path.GetRotationAtDistance(i * 2.91f, EndOfPathInstruction.Reverse).W;
        }

        return sum;
    }

    /// <summary>Closest distance along the path to a point (a linear scan of every segment), per lookup.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public float ClosestDistance()
    {
        float sum = 0f;
        for (int i = 0; i < 10; i++)
        {
            sum += _path.GetClosestDistanceAlongPath(new Vector3(i * 30f, 0f, 310f - (i * 20f)));
        }

        return sum + _length;
    }
}
