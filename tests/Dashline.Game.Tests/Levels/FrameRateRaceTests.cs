using System.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Levels;

/// <summary>A whole race at frame rates below, near and above the physics rate.</summary>
public sealed class FrameRateRaceTests
{
    [Fact]
    public void Lvl01_WithTheAutoplayBot_EndsTheSameWayAt60_144And240FramesPerSecond()
    {
        var at60 = Race(60, out float stray60);
        Assert.True(at60.Ended, "the race at 60 FPS never ended");
        Assert.Equal(at60, Race(144, out float stray144));
        Assert.Equal(at60, Race(240, out float stray240));

        // Through both bends every running runner faces along its lane.
        Assert.True(MathF.Max(stray60, MathF.Max(stray144, stray240)) < 10f, $"headings strayed from the lanes by {stray60:F1}, {stray144:F1} and {stray240:F1} degrees");
    }

    // Whether the race ended, and who crossed the line in which order (runners by creation order, 0 the player's);
    // worstStray: the largest angle between a running runner's heading and its path, checked every tenth of a second.
    private static (bool Ended, string Order) Race(int fps, out float worstStray)
    {
        worstStray = 0f;
        using var t = new LevelTestWorld("lvl01.json", seed: 5);
        RaceSceneHooks.AddTo(t.World, autoplay: true);
        var gm = GameManager.instance!;
        List<SceneObject>? field = null;
        bool ended = false;
        GameManager.GameOverAction onOver = () => ended = true;
        GameManager.OnGameOver += onOver;
        try
        {
            for (int frame = 0; frame < 90 * fps && !ended; frame++)
            {
                t.World.Input.BeginFrame();
                t.World.Frame(1f / fps);
                if (field is null && gm.gameState == GameManager.GameState.Gameplay)
                {
                    field = new List<SceneObject>(gm.players);
                }

                if (frame % (fps / 10) == 0)
                {
                    worstStray = MathF.Max(worstStray, WorstStray(gm.players));
                }
            }
        }
        finally
        {
            GameManager.OnGameOver -= onOver;
        }

        Assert.NotNull(field);
        var order = new List<int>();
        foreach (var runner in gm.finishedPlayers)
        {
            order.Add(field.IndexOf(runner));
        }

        return (ended, string.Join(",", order));
    }

    private static float WorstStray(List<SceneObject> runners)
    {
        float worst = 0f;
        foreach (var runner in runners)
        {
            var movement = runner.GetComponent<CharacterController>()!;
            if (movement.racePath is not { } path || movement.movementType != CharacterController.MovementType.OnTrack || movement.currentSpeed < 2f)
            {
                continue;
            }

            var along = path.GetDirectionAtDistance(movement.distanceTravelled, EndOfPathInstruction.Stop) with { Y = 0f };
            float cos = Vector3.Dot(Vector3.Normalize(along), movement.Transform.Forward);
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI);
        }

        return worst;
    }
}
