using System.Numerics;
using Dashline.Engine.Logging;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

/// <summary>
/// A small level built in code: straight race paths along -Z, a race manager and runner templates carrying a
/// movement component, an animator, a trigger body and a kinematic rigid body. Frames of one physics step each.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    /// <summary>One physics step; a frame of this length runs exactly one.</summary>
    public const float Step = 0.02f;

    public RaceFixture(int seed = 1)
    {
        World = new World(random: new GameRandom(seed), prefs: Prefs, log: Log);
    }

    public MemoryPreferenceStore Prefs { get; } = new();

    public MemoryLog Log { get; } = new();

    public World World { get; }

    /// <summary>A runner template: movement, animator, trigger capsule and kinematic body; <paramref name="extra"/> adds more.</summary>
    public static Template Runner(string name, string tag = "", Action<SceneObject>? extra = null) =>
        new(name, o =>
        {
            GameFixtures.AddRunnerParts(o);
            extra?.Invoke(o);
        })
        { Tag = tag };

    /// <summary>A straight path from (x, 0, 0) to (x, 0, -length), named <paramref name="name"/>.</summary>
    public SplinePath Path(string name = "Path", float x = 0f, float length = 20f)
    {
        var obj = World.CreateObject(name, o =>
        {
            var path = o.AddComponent<SplinePath>();
            path.ControlPoints.Add(new Vector3(x, 0f, 0f));
            path.ControlPoints.Add(new Vector3(x, 0f, -length));
            path.NotifyEdited();
        });
        return obj.GetComponent<SplinePath>()!;
    }

    /// <summary>
    /// A race manager with six playable templates named "Char0".."Char5" (tag "Player") and one AI template
    /// "Enemy" (no tag); <paramref name="configure"/> runs before its creation step.
    /// </summary>
    public GameManager Manager(Action<GameManager>? configure = null, GameManager.LevelType levelType = GameManager.LevelType.Race, string name = "Game Manager")
    {
        var obj = World.CreateObject(name, o =>
        {
            var gm = o.AddComponent<GameManager>();
            gm.levelType = levelType;
            for (int i = 0; i < 6; i++)
            {
                gm.characterObjects.Add(Runner("Char" + i, "Player"));
            }

            gm.enemys.Add(Runner("Enemy"));
            configure?.Invoke(gm);
        });
        return obj.GetComponent<GameManager>()!;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int count, float dt = Step)
    {
        for (int i = 0; i < count; i++)
        {
            World.Frame(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds, float dt = Step) => GameFixtures.Run(World, seconds, dt);

    /// <summary>Runs to the first frame of the race (the end of the 3 s countdown).</summary>
    public void RunUntilGameplay() => GameFixtures.RunUntilGameplay(World, Step, 20f);

    public void Dispose() => World.Dispose();
}
