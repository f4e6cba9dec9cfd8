using System.Numerics;
using Dashline.Engine.Animation;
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

    /// <summary>An animator controller with every parameter a runner uses and a single state.</summary>
    public static AnimatorController RunnerController()
    {
        var c = new AnimatorController("Test runner");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("AnimationType", AnimatorParameterType.Int);
        c.AddParameter("Die", AnimatorParameterType.Trigger);
        c.AddParameter("Revive", AnimatorParameterType.Trigger);
        c.AddParameter("Dance", AnimatorParameterType.Trigger);
        c.AddParameter("Jump ID", AnimatorParameterType.Int);
        c.AddParameter("Jump", AnimatorParameterType.Trigger);
        c.AddParameter("On Ladder", AnimatorParameterType.Bool);
        c.AddState("Run");
        return c;
    }

    /// <summary>A runner template: movement, animator, trigger capsule and kinematic body; <paramref name="extra"/> adds more.</summary>
    public static Template Runner(string name, string tag = "", Action<SceneObject>? extra = null) =>
        new(name, o =>
        {
            o.AddComponent<CharacterController>();
            o.AddComponent<Animator>().Controller = RunnerController();
            o.AddComponent<Rigidbody>().IsKinematic = true;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.3f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0f, 0.8f, 0f);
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
    public void Seconds(float seconds, float dt = Step) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Runs to the first frame of the race (the end of the 3 s countdown).</summary>
    public void RunUntilGameplay()
    {
        for (int i = 0; i < 1000; i++)
        {
            if (GameManager.instance is { gameState: GameManager.GameState.Gameplay })
            {
                return;
            }

            World.Frame(Step);
        }

        throw new InvalidOperationException("The race never started.");
    }

    public void Dispose() => World.Dispose();
}
