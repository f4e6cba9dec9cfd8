/*
 * Builds runner templates from lvl01 and checks the order of the characters, then the components
 * on instantiated copies of a player and an enemy. Most expected values come from the same level
 * file, so they follow edits to it; the slot order of ids and the "Player" tag are fixed here.
 */
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>Runner templates built from a level carry what the race needs.</summary>
public sealed class RunnerTemplatesTests
{
    [Fact]
    public void Characters_FillTheSlotsInMarketIdOrder()
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        var names = RunnerTemplates.Characters(level).Select(t => t.Name).ToList();
        var byId = level.Runners.Characters.ToDictionary(c => c.Id, c => c.Name);
        // The slots are not in plain numeric order: id 11 comes before id 10. An id missing from
        // the level makes the lookup throw.
        Assert.Equal(new[] { byId[6], byId[7], byId[8], byId[9], byId[11], byId[10] }, names);
    }

    [Fact]
    public void Copies_AreKinematicTriggerRunnersOnTheRunnerLayer_AndTheAiSeesOnlyObstacles()
    {
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        using var world = new World();
        var player = world.Instantiate(RunnerTemplates.Characters(level)[0]);
        var enemy = world.Instantiate(RunnerTemplates.Enemies(level)[0]);
        foreach (var runner in new[] { player, enemy })
        {
            Assert.Equal(level.Layers.Runner, runner.Layer);
            Assert.NotNull(runner.GetComponent<CharacterController>()!.anim);
            Assert.NotNull(runner.GetComponent<Animator>());
            Assert.True(runner.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(runner.GetComponent<CapsuleCollider>()!.IsTrigger);
            Assert.NotNull(runner.GetComponent<CharacterController>()!.audioPlayer);
            Assert.NotNull(runner.GetComponent<NameTag>());
        }

        Assert.Equal("Player", player.Tag);
        Assert.NotNull(player.GetComponent<PlayerInput>());
        var ai = enemy.GetComponent<AIInput>()!;
        // The mask has one bit for the layer, so layer 8 would give 256; equality also rejects any
        // extra layer.
        Assert.Equal(1 << level.Layers.Obstacle, ai.obstacleLayer);
        Assert.Equal(level.Runners.Enemies[0].SightDistance, ai.sightDistance);
        Assert.Equal(level.Runners.RayOrigins.Count, ai.rayOrigins!.Length);
        // The ray origins must hang under this copy's own transform, or they would not move with
        // the runner.
        Assert.All(ai.rayOrigins, o => Assert.Same(enemy.Transform, o.Parent));
    }
}
