/*
 * Builds shipped level files into live scenes and checks that the result agrees with the file's
 * own data and with the geometry of its paths. One fact compares the folder's file names with the
 * scene list; the theories then run once per file, each building its own LevelTestWorld and
 * disposing it at the end. Expected counts come from the parsed level (lanes, course sections,
 * obstacles), while the actual ones come from searching the built world. GameManager.instance is
 * static, so it is read only after the LevelTestWorld of that test exists. Failure messages mostly
 * start with the file name, since one theory covers many levels.
 */
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;
using Dashline.Game.Tests.Levels;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Tests.Content;

/// <summary>Every level file in assets/levels loads, builds and holds together.</summary>
public sealed class LevelFilesTests
{
    /// <summary>
    /// MemberData looks this up by name through nameof, so it has to stay public and static for the
    /// theories to get their file names.
    /// </summary>
    public static TheoryData<string> Files => LevelTestWorld.Files();

    [Fact]
    public void ShippedLevels_AreTheSixRacesAndTheBonusLevel()
    {
        // Directory.GetFiles promises no order, so both sides are sorted ordinally before the
        // comparison. A file without a scene name fails here just as a scene name without a file
        // does.
        var names = Directory.GetFiles(LevelTestWorld.Folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(LevelScenes.Names.Select(n => n + ".json").OrderBy(n => n, StringComparer.Ordinal), names);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_HasRacePathsAndOneEventPath(string file)
    {
        using var t = new LevelTestWorld(file);
        var race = t.RacePaths();
        // A race needs someone to race against, so it must have two paths or more; another level
        // type gets by with one. The next check is stricter still: exactly one path per lane.
        Assert.True(race.Count >= (t.Level.LevelType == "Race" ? 2 : 1), $"{file}: {race.Count} race paths");
        Assert.Equal(t.Level.Lanes.Count, race.Count);
        Assert.All(race, p => Assert.True(p.Length > 20f));
        Assert.NotNull(t.EventPath());
        // The manager keeps its own list of paths, filled during the build, and it must hold as
        // many as the world search finds.
        Assert.Equal(race.Count, GameManager.instance!.pathList.Count);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_EveryCameraEventIsBakedOnTheEventPathAtItsDistance(string file)
    {
        using var t = new LevelTestWorld(file);
        var path = t.EventPath();
        var events = t.World.FindObjectOfType<PathEvents>()!;
        Assert.Equal(t.Level.PathEvents.Count, events.pathEvents.Length);
        // A level without a Win camera event fails even when its event count matches the file.
        Assert.Contains(events.pathEvents, e => e.cameraAngle == CameraController.CameraAngle.Win);
        foreach (var e in events.pathEvents)
        {
            Assert.NotNull(e.eventTrigger);
            var trigger = e.eventTrigger!.GetComponent<EventTrigger>()!;
            Assert.Equal(e.cameraAngle, trigger.cameraAngle);
            // The trigger's position and rotation are stored next to its distance, so the two can
            // drift apart when a path is edited. Sampling the path again at that distance exposes
            // this; 0.02 units and 0.5 degrees leave room for rounding only.
            var expected = path.GetPointAtDistance(e.distance, EndOfPathInstruction.Loop);
            Assert.True((e.eventTrigger.Transform.Position - expected).Length() < 0.02f, $"{file}: event at {e.distance} stands {(e.eventTrigger.Transform.Position - expected).Length():F3} off the path");
            float angle = MathX.Angle(e.eventTrigger.Transform.Rotation, path.GetRotationAtDistance(e.distance, EndOfPathInstruction.Loop));
            Assert.True(angle < 0.5f, $"{file}: event at {e.distance} is turned {angle:F2} degrees off the path");
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_FinishLineCrossesEveryRacePath(string file)
    {
        using var t = new LevelTestWorld(file);
        var finish = t.World.FindObject("Finish")!;
        Assert.Equal("Finish", finish.Tag);
        var box = finish.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // The test covers the path of each lane, because a finish box that is too narrow could
        // serve the middle lanes and miss an outer one.
        Assert.All(t.RacePaths(), p => Assert.True(LevelTestWorld.Crosses(p, box), $"{file}: {p.Object.Name} misses the finish"));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_EveryLadderHasAFootThenATopOnEveryLane_AndEveryJumpSpansAllLanes(string file)
    {
        using var t = new LevelTestWorld(file);
        var triggers = t.World.FindObjectsOfType<ActionTrigger>();
        // A ladder is two triggers of the same type, told apart by isExit: the foot has it false,
        // the top true. Each course section with a Climb must yield one of both.
        var feet = triggers.Where(a => a.triggerType == ActionTrigger.TriggerType.Ladder && !a.isExit).ToList();
        var tops = triggers.Where(a => a.triggerType == ActionTrigger.TriggerType.Ladder && a.isExit).ToList();
        Assert.Equal(feet.Count, tops.Count);
        Assert.Equal(t.Level.Course.Sections.Count(s => s.Climb is not null), feet.Count);
        foreach (var path in t.RacePaths())
        {
            // Distances are measured along this one path and sorted, so the foot and top at the
            // same index belong to the same ladder, whatever order the world search returned them
            // in.
            var feetAt = feet.Select(f => LevelTestWorld.EntryDistance(path, f.GetComponent<BoxCollider>()!)).OrderBy(d => d).ToList();
            var topsAt = tops.Select(f => LevelTestWorld.EntryDistance(path, f.GetComponent<BoxCollider>()!)).OrderBy(d => d).ToList();
            // NaN has to be ruled out before the loop: it sorts ahead of the real distances and
            // would shift the pairing. The assertion does find it, because float.Equals treats two
            // NaN values as equal, unlike the == operator.
            Assert.DoesNotContain(float.NaN, feetAt);
            Assert.DoesNotContain(float.NaN, topsAt);
            for (int i = 0; i < feetAt.Count; i++)
            {
                // Each foot leads to its own top before the next ladder's foot.
                Assert.True(feetAt[i] < topsAt[i], $"{file}: {path.Object.Name} meets a ladder top before its foot");
                // Feet at 10 and 30 with tops at 14 and 35 pass. Feet at 10 and 12 with tops at 14
                // and 20 fail, since the first top lies beyond the second foot. The last ladder
                // has no successor, so the left operand ends the test before feetAt is read out of
                // range.
                Assert.True(i + 1 >= feetAt.Count || topsAt[i] < feetAt[i + 1]);
            }
        }

        var jumps = triggers.Where(a => a.triggerType == ActionTrigger.TriggerType.Jump).ToList();
        // A gap has a single jump trigger shared by all lanes, which is why every path must cross
        // every jump box below.
        Assert.Equal(t.Level.Course.Sections.Count(s => s.Gap is not null), jumps.Count);
        Assert.All(jumps, j => Assert.All(t.RacePaths(), p => Assert.True(LevelTestWorld.Crosses(p, j.GetComponent<BoxCollider>()!), $"{file}: {p.Object.Name} misses {j.Object.Name}")));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_ObstaclesReferToTheirOwnParts_AndHazardsAreObstacleTriggers(string file)
    {
        using var t = new LevelTestWorld(file);
        int obstacleLayer = t.Level.Layers.Obstacle;
        foreach (var rotating in t.World.FindObjectsOfType<Rotating>())
        {
            Assert.NotNull(rotating.rotatingPart);
            // A reference to a part of some other obstacle would pass the null check, so the part
            // must also lie in this obstacle's own hierarchy.
            Assert.True(IsWithin(rotating.rotatingPart!.Object, rotating.Object));
        }

        foreach (var obstacle in t.World.FindObjectsOfType<Obstacle>())
        {
            Assert.NotEmpty(obstacle.workingComponents);
            Assert.All(obstacle.workingComponents, c => Assert.True(c is not null && IsWithin(c.Object, obstacle.Object)));
        }

        foreach (var visual in t.World.FindObjectsOfType<SpikeVisual>())
        {
            Assert.NotNull(visual.anim);
            Assert.True(visual.anim!.HasParameter(AnimatorParameters.Active));
            Assert.True(visual.spikes is not null && IsWithin(visual.spikes.Object, visual.Object));
            Assert.True(visual.hazard is not null && IsWithin(visual.hazard.Object, visual.Object));
        }

        // Inactive colliders are included so that a hazard that is switched off at the start is
        // still counted.
        var hazards = t.World.FindObjectsOfType<Collider>(includeInactive: true).Where(c => c.Object.CompareTag("Obstacle")).ToList();
        // Spikes make one hazard per lane they list, or one per lane of the level when they list
        // none; other kinds make one in total. With 4 lanes, a non-spike obstacle, spikes on 2
        // lanes and spikes without a lane list give 1 + 2 + 4 = 7.
        Assert.Equal(
            t.Level.Obstacles.Sum(o => t.Level.ObstacleKinds[o.Kind].Type != "spikes" ? 1 : o.Lanes?.Count ?? t.Level.Lanes.Count),
            hazards.Count);
        Assert.All(hazards, h => Assert.True(h.IsTrigger && h.Object.Layer == obstacleLayer));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_HasTheRaceManagerTemplatesAndTheFourCameras(string file)
    {
        using var t = new LevelTestWorld(file);
        var manager = GameManager.instance!;
        Assert.Equal(6, manager.characterObjects.Count);
        Assert.All(manager.characterObjects, c => Assert.Equal("Player", c.Tag));
        Assert.Equal(t.Level.LevelType == "Bonus" ? GameManager.LevelType.Bonus : GameManager.LevelType.Race, manager.levelType);
        if (manager.levelType == GameManager.LevelType.Race)
        {
            Assert.NotEmpty(manager.enemys);
        }

        var controller = t.World.FindObjectOfType<CameraController>()!;
        // The sequence is compared, not just the set, so reordering the cameras fails too.
        Assert.Equal(new[] { "Back", "Side", "Top", "Win" }, controller.cameras.Select(c => c.Object.Name));
        Assert.NotNull(MainCamera.Find(t.World));
        Assert.NotNull(t.World.FindObjectOfType<PlayerInputUI>());
    }

    /// <summary>
    /// Climbs from the part through its parents until it meets the root or runs out of parents. The
    /// climb starts at the part itself, so an object counts as being within itself.
    /// </summary>
    private static bool IsWithin(SceneObject part, SceneObject root)
    {
        for (var tr = part.Transform; tr is not null; tr = tr.Parent)
        {
            if (tr.Object == root)
            {
                return true;
            }
        }

        return false;
    }
}
