using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>
/// A seeded scene that keeps changing between physics steps the way games change theirs: bodies move, static volumes
/// (some under a static parent) are moved, switched off and on, resized, put on an ignored layer, hung under a body
/// and taken back, and bodies are switched off and on. Every collider object carries a <see cref="ContactRecorder"/>.
/// </summary>
internal sealed class ChangingScene : IDisposable
{
    public const int IgnoredLayer = 7;

    private readonly Random _rng;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Transform> _groups = new();

    public ChangingScene(int bodies, int seed)
    {
        _rng = new Random(seed);
        World.Physics.IgnoreLayerCollision(IgnoredLayer, 0);
        for (int g = 0; g < 3; g++)
        {
            _groups.Add(World.CreateObject("Group " + g).Transform);
            _groups[g].Position = RandomPoint();
        }

        for (int i = 0; i < 30; i++)
        {
            var parent = i % 4 == 0 ? _groups[i % 3] : null;
            var o = World.CreateObject("Static " + i, parent);
            o.Transform.Position = RandomPoint();
            o.Transform.Rotation = MathX.FromEuler(new Vector3(0, _rng.Next(360), 0));
            Collider c = i % 3 == 0 ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
            if (c is BoxCollider box)
            {
                // A few are too large for a grid.
                box.Size = i == 5 ? new Vector3(400f, 2f, 400f) : new Vector3(1f + Next(4f), 1f + Next(2f), 1f + Next(4f));
            }

            c.IsTrigger = i % 5 != 0;
            o.AddComponent<ContactRecorder>();
            _statics.Add(c);
        }

        for (int i = 0; i < bodies; i++)
        {
            var o = World.CreateObject("Body " + i);
            o.Transform.Position = RandomPoint();
            _bodies.Add(o.AddComponent<Rigidbody>());
            Collider c = i % 2 == 0 ? o.AddComponent<CapsuleCollider>() : o.AddComponent<SphereCollider>();
            c.IsTrigger = i % 4 != 0;
            o.AddComponent<ContactRecorder>();
        }
    }

    public World World { get; } = new();

    public void Dispose() => World.Dispose();

    /// <summary>Moves every body a little (in the next step) and applies a few random changes to the scene.</summary>
    public void Change()
    {
        foreach (var b in _bodies)
        {
            if (b.Enabled)
            {
                var p = b.Transform.Position + new Vector3(Next(1.2f) - 0.6f, Next(0.4f) - 0.2f, Next(1.2f) - 0.6f);
                b.MovePosition(Vector3.Clamp(p, new Vector3(-2f, -1f, -2f), new Vector3(32f, 4f, 32f)));
            }
        }

        for (int n = 0; n < 3; n++)
        {
            var c = _statics[_rng.Next(_statics.Count)];
            switch (_rng.Next(8))
            {
                case 0:
                    c.Transform.Position = RandomPoint();
                    break;
                case 1:
                    c.Enabled = !c.Enabled;
                    break;
                case 2:
                    if (c is BoxCollider box && box.Size.X < 100f)
                    {
                        box.Size = new Vector3(1f + Next(4f), 1f + Next(2f), 1f + Next(4f));
                    }
                    else if (c is SphereCollider sphere)
                    {
                        sphere.Radius = 0.3f + Next(1.5f);
                    }

                    break;
                case 3:
                    c.Object.Layer = c.Object.Layer == IgnoredLayer ? 0 : IgnoredLayer;
                    break;
                case 4:
                    var g = _groups[_rng.Next(_groups.Count)];
                    g.Rotation = MathX.FromEuler(new Vector3(0, _rng.Next(360), 0));
                    g.Position = RandomPoint();
                    break;
                case 5:
                    // Hung under a body it moves with it; taken back it is static again.
                    var body = _bodies[_rng.Next(_bodies.Count)];
                    c.Transform.SetParent(c.Transform.Parent?.Object.GetComponent<Rigidbody>() is null ? body.Transform : null);
                    break;
                case 6:
                    var b = _bodies[_rng.Next(_bodies.Count)];
                    b.Enabled = !b.Enabled;
                    break;
                default:
                    c.Center = new Vector3(Next(0.5f), 0f, Next(0.5f));
                    break;
            }
        }
    }

    /// <summary>The enabled rigid body on the collider's object or its nearest parent that has one.</summary>
    public static Rigidbody? BodyOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>True when the physics should count the registered pair (i, j) as touching, testing their placed volumes directly.</summary>
    public bool Touching(int i, int j)
    {
        var physics = World.Physics;
        var a = physics.ColliderAt(i);
        var b = physics.ColliderAt(j);
        var ra = BodyOf(a);
        var rb = BodyOf(b);
        return (a.IsTrigger || b.IsTrigger)
            && (ra is not null || rb is not null) && ra != rb
            && physics.GetLayerCollision(a.Object.Layer, b.Object.Layer)
            && ShapeTests.Overlap(physics.ShapeAt(i), physics.ShapeAt(j));
    }

    private float Next(float range) => (float)_rng.NextDouble() * range;

    private Vector3 RandomPoint() => new(Next(30f), Next(3f), Next(30f));
}
