using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dashline.Engine.Physics;

namespace Dashline.Bench.Physics;

/// <summary>
/// Look-ahead rays in the bonus-sized race (<see cref="CrowdWorld"/>): every runner casts three rays of
/// <see cref="Length"/> units ahead of it against the obstacle layer, as the AI runners do each frame. "scan" tests
/// the cells of the box around a short ray; "walk" walks every ray cell by cell.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RaycastBenchmarks
{
    private CrowdWorld _crowd = null!;
    private Vector3[] _origins = Array.Empty<Vector3>();
    private Vector3[] _directions = Array.Empty<Vector3>();

    /// <summary>Runners in the race.</summary>
    [Params(4, 20)]
    public int Runners { get; set; }

    /// <summary>Length of a ray.</summary>
    [Params(3f, 40f)]
    public float Length { get; set; }

    /// <summary>"scan" (the default for short rays) or "walk".</summary>
    [Params("scan", "walk")]
    public string Mode { get; set; } = "scan";

    /// <summary>Builds the race and the rays.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _crowd = new CrowdWorld(Runners);
        _crowd.World.Physics.Rays.MaxShortRayCells = Mode == "walk" ? 0 : RayCaster.DefaultMaxShortRayCells;
        _origins = new Vector3[Runners * 3];
        _directions = new Vector3[Runners * 3];
        for (int i = 0; i < Runners; i++)
        {
            var r = _crowd.Runners[i];
            var rotation = _crowd.Path.GetRotationAtDistance(r.Distance);
            var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var at = _crowd.Bodies[i].Position + new Vector3(0f, 0.5f, 0f);
            for (int k = 0; k < 3; k++)
            {
                _origins[(i * 3) + k] = at + (right * ((k - 1) * 0.3f));
                _directions[(i * 3) + k] = forward;
            }
        }
    }

    /// <summary>Destroys the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();

    /// <summary>Every runner's three rays, reported per ray.</summary>
    [Benchmark]
    public int Rays()
    {
        int hits = 0;
        var physics = _crowd.World.Physics;
        for (int i = 0; i < _origins.Length; i++)
        {
            if (physics.Raycast(_origins[i], _directions[i], Length, 1, out _))
            {
                hits++;
            }
        }

        return hits;
    }
}
