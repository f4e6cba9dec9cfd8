using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Bench.Physics;

/// <summary>
/// A bonus-sized race: runners (kinematic capsule triggers with rigid bodies) spread along one closed path about
/// 400 units long and 6 wide, crossing 50 obstacle boxes tagged "Obstacle", ten of which keep turning.
/// </summary>
public sealed class CrowdWorld : IDisposable
{
    private readonly List<Transform> _spinners = new();

    /// <summary>Builds the race with <paramref name="runners"/> runners (seeded, so every run is the same).</summary>
    public CrowdWorld(int runners)
    {
        World = new World();
        var rng = new Random(7);
        Path = World.CreateObject("Race Path").AddComponent<SplinePath>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            Path.ControlPoints.Add(new Vector3(90f * MathF.Cos(a), 0f, 45f * MathF.Sin(a)));
        }

        Path.Closed = true;
        Path.NotifyEdited();
        for (int i = 0; i < 50; i++)
        {
            float d = (i + 0.5f) * Path.Length / 50f;
            var obstacle = World.CreateObject("Obstacle " + i, o =>
            {
                o.Tag = "Obstacle";
                o.Transform.Position = Path.GetPointAtDistance(d) + new Vector3(0, 0.5f, 0);
                o.Transform.Rotation = Path.GetRotationAtDistance(d);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(i % 2 == 0 ? 6f : 2.5f, 1f, 0.5f);
            });
            if (i % 5 == 0)
            {
                _spinners.Add(obstacle.Transform);
            }
        }

        Runners = new CrowdRunner[runners];
        Bodies = new Rigidbody[runners];
        for (int i = 0; i < runners; i++)
        {
            int index = i;
            World.CreateObject("Runner " + i, o =>
            {
                o.Tag = index == 0 ? "Player" : "Enemy";
                o.AddComponent<Rigidbody>();
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.IsTrigger = true;
                capsule.Radius = 0.35f;
                capsule.Height = 1.8f;
                capsule.Center = new Vector3(0, 0.9f, 0);
                var runner = o.AddComponent<CrowdRunner>();
                runner.Distance = (float)rng.NextDouble() * Path.Length;
                runner.Offset = ((float)rng.NextDouble() * 6f) - 3f;
                runner.Speed = 5f + ((float)rng.NextDouble() * 3f);
                o.Transform.Position = Path.GetPointAtDistance(runner.Distance);
                Runners[index] = runner;
                Bodies[index] = o.GetComponent<Rigidbody>()!;
            });
        }

        // Warm up: every list, grid and contact table grows to the crowd's size.
        for (int s = 0; s < 500; s++)
        {
            MoveAlongPath(0.02f);
            World.Physics.OnFixedStep(0.02f);
        }
    }

    /// <summary>The world.</summary>
    public World World { get; }

    /// <summary>The race path.</summary>
    public SplinePath Path { get; }

    /// <summary>The runners.</summary>
    public CrowdRunner[] Runners { get; }

    /// <summary>The runners' bodies.</summary>
    public Rigidbody[] Bodies { get; }

    /// <summary>Total obstacle contacts so far.</summary>
    public int TotalHits
    {
        get
        {
            int n = 0;
            foreach (var r in Runners)
            {
                n += r.Hits;
            }

            return n;
        }
    }

    /// <summary>
    /// Moves every runner along the path as the game's runner does in its physics-step update (point and rotation at
    /// its distance, placed by its offset) and turns the spinning obstacles.
    /// </summary>
    public void MoveAlongPath(float dt)
    {
        var path = Path;
        for (int i = 0; i < Runners.Length; i++)
        {
            var r = Runners[i];
            r.Distance += r.Speed * dt;
            var rotation = path.GetRotationAtDistance(r.Distance);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            Bodies[i].MovePosition(path.GetPointAtDistance(r.Distance) + (right * r.Offset));
            Bodies[i].MoveRotation(rotation);
        }

        for (int i = 0; i < _spinners.Count; i++)
        {
            _spinners[i].Rotation = MathX.FromEuler(new Vector3(0, 90f * dt, 0)) * _spinners[i].Rotation;
        }
    }

    /// <inheritdoc />
    public void Dispose() => World.Dispose();
}
