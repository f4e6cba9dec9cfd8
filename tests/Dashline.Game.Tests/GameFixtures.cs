using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests;

/// <summary>What the race, runner and track tests all build and run: a bare runner, and frames of game time.</summary>
internal static class GameFixtures
{
    /// <summary>An animator controller with every parameter a runner uses and a single state, "Run".</summary>
    public static AnimatorController RunnerController()
    {
        var c = new AnimatorController("Test runner");
        RunnerFigureAnimations.AddParameters(c);
        c.AddState("Run");
        return c;
    }

    /// <summary>Makes <paramref name="o"/> a runner: movement, animator, kinematic body and an upright trigger capsule.</summary>
    public static void AddRunnerParts(SceneObject o)
    {
        o.AddComponent<CharacterController>();
        o.AddComponent<Animator>().Controller = RunnerController();
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(World world, float seconds, float dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            world.Frame(dt);
        }
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> until the race manager reports <see cref="GameManager.GameState.Gameplay"/>;
    /// throws when it has not after <paramref name="maxSeconds"/>.
    /// </summary>
    public static void RunUntilGameplay(World world, float dt, float maxSeconds)
    {
        for (int i = 0; i * dt < maxSeconds; i++)
        {
            if (GameManager.instance?.gameState == GameManager.GameState.Gameplay)
            {
                return;
            }

            world.Frame(dt);
        }

        throw new InvalidOperationException("The race never started.");
    }
}
