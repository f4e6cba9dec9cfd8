using BenchmarkDotNet.Attributes;

namespace Dashline.Bench.Physics;

/// <summary>
/// One physics step of a bonus-sized crowd (<see cref="CrowdWorld"/>): <see cref="Step"/> is the physics world alone
/// (pending moves applied, volumes placed, pairs found, contacts reported); <see cref="MoveAndStep"/> adds moving every
/// runner along the path first, as the runners' own physics-step updates do.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBenchmarks
{
    private CrowdWorld _crowd = null!;

    /// <summary>Runners in the race.</summary>
    [Params(4, 20, 50, 100, 200, 1000)]
    public int Runners { get; set; }

    /// <summary>
    /// The broad phase's choice: "auto" (the default threshold), "always" (every volume in the per-step grid) or
    /// "never" (moving volumes paired one by one, bodies against their lists of nearby static volumes).
    /// </summary>
    [Params("auto", "always", "never")]
    public string Grid { get; set; } = "auto";

    /// <summary>Builds and warms the race.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _crowd = new CrowdWorld(Runners);
        _crowd.World.Physics.BroadPhase.MaxUngridded = Grid switch
        {
            "always" => 0,
            "never" => int.MaxValue,
            _ => Dashline.Engine.Physics.BroadPhase.DefaultMaxUngridded,
        };
        for (int s = 0; s < 100; s++)
        {
            MoveAndStep();
        }
    }

    /// <summary>Prints what the crowd did, so a reader sees the contacts really happen.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Runners} runners: {_crowd.TotalHits} obstacle hits, {_crowd.World.Physics.ContactCount} touching pairs now");
        _crowd.Dispose();
    }

    /// <summary>The physics step alone (runners moved a little every step by their pending moves).</summary>
    [Benchmark]
    public void Step()
    {
        var bodies = _crowd.Bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i].MovePosition(bodies[i].Position + new System.Numerics.Vector3(0, 0, 0.001f));
        }

        _crowd.World.Physics.OnFixedStep(0.02f);
    }

    /// <summary>Every runner moved along the path, then the physics step.</summary>
    [Benchmark]
    public void MoveAndStep()
    {
        _crowd.MoveAlongPath(0.02f);
        _crowd.World.Physics.OnFixedStep(0.02f);
    }
}
