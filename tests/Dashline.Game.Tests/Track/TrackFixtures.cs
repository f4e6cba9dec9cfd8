using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Track;

/// <summary>Small worlds built in code for the track tests: runners, trigger volumes, a race manager.</summary>
internal static class TrackFixtures
{
    public const float Dt60 = 1f / 60f;

    public static World NewWorld(int seed = 1) => new(random: new GameRandom(seed));

    /// <summary>A runner standing at <paramref name="position"/>: movement, animator, body and a trigger capsule.</summary>
    public static CharacterController Runner(World world, Vector3 position, string tag = "Enemy", string name = "Runner", Action<SceneObject>? extra = null)
    {
        var obj = world.CreateObject(
            name,
            o =>
            {
                o.Tag = tag;
                o.Transform.Position = position;
                GameFixtures.AddRunnerParts(o);
                extra?.Invoke(o);
            });
        return obj.GetComponent<CharacterController>()!;
    }

    /// <summary>A trigger box with one component of type <typeparamref name="T"/>, configured by <paramref name="configure"/>.</summary>
    public static T Volume<T>(World world, Vector3 center, Vector3 size, Action<T>? configure = null, string tag = "", int layer = 0)
        where T : Component, new()
    {
        var obj = world.CreateObject(
            typeof(T).Name,
            o =>
            {
                o.Tag = tag;
                o.Layer = layer;
                o.Transform.Position = center;
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = size;
                var c = o.AddComponent<T>();
                configure?.Invoke(c);
            });
        return obj.GetComponent<T>()!;
    }

    /// <summary>A solid box on <paramref name="layer"/>: something a look-ahead ray can hit.</summary>
    public static BoxCollider Block(World world, Vector3 center, Vector3 size, int layer, string tag = "")
    {
        var obj = world.CreateObject(
            "Block",
            o =>
            {
                o.Tag = tag;
                o.Layer = layer;
                o.Transform.Position = center;
                o.AddComponent<BoxCollider>().Size = size;
            });
        return obj.GetComponent<BoxCollider>()!;
    }

    /// <summary>A race manager with no runners of its own; its countdown starts the race after 3 s.</summary>
    public static GameManager Manager(World world) => world.CreateObject("Game Manager").AddComponent<GameManager>();

    /// <summary>A bare race manager whose countdown is over: the race is on.</summary>
    public static GameManager RacingManager(World world)
    {
        var manager = Manager(world);
        GameFixtures.RunUntilGameplay(world, Dt60, 2f * GameManager.CountdownSeconds);
        return manager;
    }

    /// <summary>Runs 1/60 s frames until at least one physics step has run (contacts are found in physics steps).</summary>
    public static void Step(World world)
    {
        long before = world.Time.FixedStepCount;
        while (world.Time.FixedStepCount == before)
        {
            world.Frame(Dt60);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(World world, float seconds, float dt = Dt60) => GameFixtures.Run(world, seconds, dt);

    /// <summary>Frames until the race manager reports <see cref="GameManager.GameState.Gameplay"/> (at most 5 s).</summary>
    public static void RunUntilGameplay(World world, float dt = Dt60) => GameFixtures.RunUntilGameplay(world, dt, 5f);

    /// <summary>The yaw in degrees, in [0, 360), of a rotation that turns about the vertical only.</summary>
    public static float Yaw(Quaternion q) => MathX.ToEuler(q).Y;

    /// <summary>The shortest signed difference a − b of two angles in degrees, in (−180, 180].</summary>
    public static float AngleDelta(float a, float b)
    {
        float d = MathX.Wrap360(a - b);
        return d > 180f ? d - 360f : d;
    }
}
