/*
 * Checks when the autoplay bot holds the run control and when it lets go, by placing trigger boxes
 * in front of the player's runner. The nested Level builds a 40-long path, a manager whose
 * playable runners carry PlayerInput, the hold area and the bot, then runs one frame before it
 * reads the player's runner. Each test places its box and mask first, runs to gameplay and then
 * reads the bot's holding flag or the runner's speed and falls.
 */
using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Runners;

public class AutoplayBotTests
{
    private sealed class Level : IDisposable
    {
        public Level()
        {
            F.Path(length: 40f);
            Manager = F.Manager(g =>
            {
                for (int i = 0; i < g.characterObjects.Count; i++)
                {
                    // The fixture's stock templates have no PlayerInput, so they are replaced
                    // here, before the manager's creation step runs and players are made from
                    // them.
                    g.characterObjects[i] = RaceFixture.Runner("Char" + i, "Player", o => o.AddComponent<PlayerInput>());
                }
            });
            F.World.CreateObject("Hold Area").AddComponent<PlayerInputUI>();
            Bot = F.World.CreateObject("Autoplay").AddComponent<AutoplayBot>();
            F.Frames(1);
            Runner = Manager.players[0].GetComponent<CharacterController>()!;
        }

        public RaceFixture F { get; } = new();

        public GameManager Manager { get; }

        public AutoplayBot Bot { get; }

        public CharacterController Runner { get; }

        public SceneObject Box(float z, string tag = "Obstacle", int layer = 0) => F.World.CreateObject("Box", o =>
        {
            o.Tag = tag;
            o.Layer = layer;
            o.Transform.Position = new Vector3(0f, 0.8f, z);
            // The box is 0.4 deep and stands on the ground, from height 0 to 1.6. At z -2.2 its
            // near face is 2 ahead of a runner at the start line.
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 1.6f, 0.4f);
        });

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ClearWay_HoldsOnceTheRaceIsOn_AndTheRunnerRuns()
    {
        using var level = new Level();
        // One second is still inside the 3 s countdown, so the runner must not move although the
        // bot is present.
        level.F.Seconds(1f);
        Assert.Equal(0f, level.Runner.speed);

        level.F.RunUntilGameplay();
        level.F.Seconds(5f);

        Assert.True(level.Bot.holding);
        Assert.Equal(5f, level.Runner.speed);
        // Five seconds at speed 5 would give at most 25, so 15 proves a steady run, with slack for
        // the start, and the 40-long path does not end before that.
        Assert.True(level.Runner.distanceTravelled > 15f);
    }

    [Fact]
    public void ObstacleCloseAhead_Releases()
    {
        using var level = new Level();
        level.Box(-2.2f);
        level.F.RunUntilGameplay();
        level.F.Frames(2);

        Assert.False(level.Bot.holding);
        Assert.Equal(0f, level.Runner.speed);
    }

    [Theory]
    [InlineData(-8f, "Obstacle", 0, 0)]
    [InlineData(-2.2f, "", 0, 0)]
    [InlineData(-2.2f, "", 3, 1 << 6)]
    public void SomethingThatIsNoCloseObstacle_KeepsHolding(float z, string tag, int layer, int mask)
    {
        using var level = new Level();
        level.Bot.obstacleLayer = mask;
        level.Box(z, tag, layer);
        level.F.RunUntilGameplay();
        level.F.Frames(2);

        Assert.True(level.Bot.holding);
    }

    [Fact]
    public void UntaggedVolumeOnTheObstacleLayer_CountsAsAnObstacle()
    {
        using var level = new Level();
        level.Bot.obstacleLayer = 1 << 6;
        level.Box(-2.2f, "", 6);
        level.F.RunUntilGameplay();
        level.F.Frames(2);

        Assert.False(level.Bot.holding);
    }

    [Fact]
    public void ObstacleThatNeverClears_IsRunIntoAfterTheLongestWait()
    {
        using var level = new Level();
        level.Box(-2.2f);
        level.F.RunUntilGameplay();

        // The wait is sampled 0.2 s before and 0.2 s after its limit, so the test follows
        // maxWaitSeconds if that value changes. Two more seconds are plenty to cover the 2 units
        // to the box and fall once.
        level.F.Seconds(level.Bot.maxWaitSeconds - 0.2f);
        Assert.False(level.Bot.holding);
        level.F.Seconds(0.4f);
        Assert.True(level.Bot.holding);
        level.F.Seconds(2f);

        Assert.Equal(1, level.Runner.falls);
    }
}
