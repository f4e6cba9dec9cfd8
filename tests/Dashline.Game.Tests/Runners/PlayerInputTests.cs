/*
 * Tests how holding and releasing drives the player's runner, and what an obstacle contact does to
 * it, by running a small race world frame by frame. Presses enter through PlayerInputUI.Move,
 * which finds the PlayerInput of the runner; the results are read from the CharacterController's
 * speed, movement type and fall count. Most tests build a Level, run past the countdown with
 * RunUntilGameplay, and then press, hit or let time pass. A knock-down lasts 3 seconds and is
 * followed by 3 seconds of protection, so the waits are chosen to end just before or after those
 * limits.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Input;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Tests.Presentation;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Runners;

public class PlayerInputTests
{
    /// <summary>
    /// Parking place for the obstacle, 50 units off in x and z, where its box of 1 unit does not
    /// reach the runner near the start of the track.
    /// </summary>
    private static readonly Vector3 FarAway = new(50f, 0f, 50f);

    /// <summary>
    /// A race world with one runner under test, a hold area, a camera rig and a movable obstacle. F
    /// is set by its property initialiser, which runs before the constructor body, so the
    /// constructor can use it from its first line. Disposing the level disposes the fixture.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(string? playerName = null)
        {
            // The name has to be stored before the manager creates the runner, because the runner
            // is named on creation. A null leaves the preference unset, which is the case that
            // yields "New Player".
            if (playerName is not null)
            {
                F.Prefs.SetString("playerName", playerName);
            }

            F.Path();
            Cameras = CameraControllerTests.CameraRig(F.World, "Back", "Side", "Top", "Win");
            Manager = F.Manager(g =>
            {
                // Fills each character slot with a runner that has a PlayerInput, so the test does
                // not depend on which character the manager picks.
                for (int i = 0; i < g.characterObjects.Count; i++)
                {
                    g.characterObjects[i] = RaceFixture.Runner("Char" + i, "Player", o => o.AddComponent<PlayerInput>());
                }
            });
            Area = F.World.CreateObject("Hold Area").AddComponent<PlayerInputUI>();
            Obstacle = F.World.CreateObject("Bar", o =>
            {
                o.Tag = "Obstacle";
                o.Transform.Position = FarAway;
                var box = o.AddComponent<BoxCollider>();
                // As a trigger the box reports the contact without pushing the runner, so a change
                // in movement comes from the reaction to the tag.
                box.IsTrigger = true;
                box.Size = new Vector3(1f, 1f, 1f);
            });
            F.Frames(1);
            // The runner is taken from the manager's players after a frame has run, not from
            // characterObjects, whose entries serve as templates.
            Runner = Manager.players[0].GetComponent<CharacterController>()!;
            Input = Runner.GetComponent<PlayerInput>()!;
        }

        public RaceFixture F { get; } = new();

        public GameManager Manager { get; }

        public CameraController Cameras { get; }

        public PlayerInputUI Area { get; }

        public SceneObject Obstacle { get; }

        public CharacterController Runner { get; }

        public PlayerInput Input { get; }

        /// <summary>
        /// True when all cameras of the rig are active; a false result means at least one is off,
        /// not that all are.
        /// </summary>
        public bool CamerasActive => Cameras.cameras.All(c => c.Object.ActiveSelf);

        // The obstacle touches the runner for one step, then leaves, so the next touch is a new contact.
        public void Hit(float dt = RaceFixture.Step)
        {
            // Raised by 0.8, the box of height 1 spans 0.3 to 1.3 above the runner's origin, so it
            // meets the body rather than the ground.
            Obstacle.Transform.Position = Runner.Transform.Position + new Vector3(0f, 0.8f, 0f);
            UntilAStep(dt);
            Obstacle.Transform.Position = FarAway;
            UntilAStep(dt);
        }

        /// <summary>
        /// Runs frames until the fixed step count changes. With frames shorter than a fixed step, a
        /// single frame may contain no physics step, and the obstacle would be moved away before
        /// the contact was noticed. The dt must be above zero, or the count would not advance and
        /// the loop would not end.
        /// </summary>
        private void UntilAStep(float dt)
        {
            long step = F.World.Time.FixedStepCount;
            while (F.World.Time.FixedStepCount == step)
            {
                F.Frames(1, dt);
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(null, "New Player")]
    [InlineData("Zeynep", "Zeynep")]
    public void Creation_NamesTheRunnerAfterTheStoredPlayerName(string? stored, string expected)
    {
        using var level = new Level(stored);

        Assert.Equal(expected, level.Runner.Object.Name);
        Assert.Equal("Player", level.Runner.Object.Tag);
    }

    [Fact]
    public void Press_DuringTheCountdownDoesNothing_AfterTheStartItRuns()
    {
        using var level = new Level();

        // The hold begins during the countdown and must leave speed and distance at exactly zero,
        // not merely small.
        level.Area.Move(true);
        level.F.Seconds(1f);
        Assert.Equal(0f, level.Runner.speed);
        Assert.Equal(0f, level.Runner.distanceTravelled);

        level.F.RunUntilGameplay();
        level.Area.Move(true);
        level.F.Seconds(1f);
        Assert.Equal(5f, level.Runner.speed);
        Assert.True(level.Runner.distanceTravelled > 1f);

        // No frame runs between the release and the check, so letting go has to stop the runner
        // within the Move call itself.
        level.Area.Move(false);
        Assert.Equal(0f, level.Runner.speed);
    }

    /// <summary>
    /// The same hold is played at several frame rates because contact and revival fall on different
    /// frames: dt is about 0.033 s at 30 fps and 0.004 s at 240 fps.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void AHoldKeptDownThroughAKnockDown_RunsTheRunnerAgainWhenItGetsUp(int fps)
    {
        using var level = new Level();
        float dt = 1f / fps;
        // This is the one press of the test. The speed of 5 after the countdown, and again after
        // the knock-down, must therefore come from the remembered hold and not from a new press.
        level.Area.Move(true);
        GameFixtures.RunUntilGameplay(level.F.World, dt, 20f);
        level.F.Seconds(0.5f, dt);
        Assert.Equal(5f, level.Runner.speed);

        level.Hit(dt);
        Assert.Equal(CharacterController.MovementType.FreeFall, level.Runner.movementType);
        Assert.Equal(0f, level.Runner.speed);
        float fell = level.Runner.distanceTravelled;

        // The 3 seconds count from the contact inside Hit. The extra 0.05 s is longer than one
        // frame even at 30 fps, so the revival has happened at each tested rate.
        level.F.Seconds(3.05f, dt);
        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
        Assert.Equal(5f, level.Runner.speed);
        level.F.Seconds(0.5f, dt);
        // A low bound on purpose: it shows that the runner moves again after getting up, without
        // fixing how far it gets in half a second.
        Assert.True(level.Runner.distanceTravelled > fell + 0.5f, $"{level.Runner.distanceTravelled} after falling at {fell}");
    }

    /// <summary>
    /// What counts is the state of the hold when the race starts, not whether there was a press
    /// earlier: both cases press at first, and one lets go after a second.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void TheHoldAtTheStartOfTheRace_DecidesWhetherTheRunnerSetsOff(bool heldAtGo, float speedAfterGo)
    {
        using var level = new Level();
        level.Area.Move(true);
        level.F.Seconds(1f);
        if (!heldAtGo)
        {
            level.Area.Move(false);
        }

        // Together with the second above this makes 2.5 s, which still lies within the countdown,
        // so speed and distance must be zero in both cases.
        level.F.Seconds(1.5f);
        Assert.Equal(0f, level.Runner.speed);
        Assert.Equal(0f, level.Runner.distanceTravelled);

        level.F.RunUntilGameplay();
        Assert.Equal(speedAfterGo, level.Runner.speed);
    }

    /// <summary>
    /// The counterpart of the hold kept through a knock-down: a release made while the runner lies
    /// on the track must be remembered, so that getting up does not set it running.
    /// </summary>
    [Fact]
    public void ReleasedWhileDown_StandsWhenItGetsUp()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Area.Move(true);
        level.Hit();
        level.Area.Move(false);

        level.F.Seconds(3.1f);

        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
        Assert.Equal(0f, level.Runner.speed);
    }

    /// <summary>
    /// Losing control stands for the jump. The release is noted for the landing, and the press
    /// after it must cancel that note; otherwise CheckIfHadToStop would apply it and the speed
    /// would drop from 5 to 0.
    /// </summary>
    [Fact]
    public void HeldAgainBeforeTheLanding_TakesBackAReleaseInTheSameJump()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Area.Move(true);
        level.Runner.canBeControlled = false;
        level.Area.Move(false);
        level.Area.Move(true);

        // Plays the landing by hand, in this order: control is switched back first, then a
        // remembered release is looked for.
        level.Runner.SwitchControll(1);
        level.Runner.CheckIfHadToStop();

        Assert.Equal(5f, level.Runner.speed);
    }

    [Fact]
    public void Press_AfterTheGameIsOver_StopsInstead()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Area.Move(true);
        level.Manager.StartGameOver();

        // A press normally gives speed 5; once the game is over the same call must leave the
        // runner at 0.
        level.Area.Move(true);

        Assert.Equal(0f, level.Runner.speed);
    }

    [Fact]
    public void Release_DuringAJump_IsRememberedNotApplied()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Area.Move(true);
        // Taking control away mimics a jump without having to time a real one. The release must
        // then leave the speed at 5 and set triedToStop, which is evaluated on landing.
        level.Runner.canBeControlled = false;

        level.Area.Move(false);

        Assert.Equal(5f, level.Runner.speed);
        Assert.True(level.Runner.triedToStop);
    }

    [Fact]
    public void ObstacleContact_FallsFor3Seconds_ThenRevivesProtectedFor3More_CamerasOffWhileDown()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();

        level.Hit();
        Assert.Equal(CharacterController.MovementType.FreeFall, level.Runner.movementType);
        Assert.False(level.CamerasActive);

        // One frame of the contact step and one of separation have passed: 2.9 s more keeps it down.
        level.F.Seconds(2.94f);
        Assert.Equal(CharacterController.MovementType.FreeFall, level.Runner.movementType);
        // These two frames cross the 3 second mark. Being down before them and up after them pins
        // the wait to within a few frames on either side.
        level.F.Frames(2);
        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
        Assert.True(level.Input.invulnerability);
        Assert.True(level.CamerasActive);

        // Protection starts at the revival, so it must hold after 2.9 s and be over after 3.1 s.
        level.F.Seconds(2.9f);
        Assert.True(level.Input.invulnerability);
        level.F.Seconds(0.2f);
        Assert.False(level.Input.invulnerability);
        Assert.Equal(1, level.Runner.falls);
    }

    [Fact]
    public void ObstacleContact_WhileProtected_IsIgnored()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Hit();
        // Long enough to be up again, yet early in the 3 seconds of protection, which the next
        // line confirms before the second contact.
        level.F.Seconds(3.1f);
        Assert.True(level.Input.invulnerability);

        level.Hit();

        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
        Assert.True(level.CamerasActive);
        Assert.Equal(1, level.Runner.falls);
        // Four seconds outlast the 3 second wait and the rest of the protection, so a delayed
        // reaction to the ignored contact would show up here.
        level.F.Seconds(4f);
        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
    }

    [Fact]
    public void ObstacleContact_WhileDown_RestartsTheWait()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Hit();
        level.F.Seconds(1.5f);

        level.Hit();
        level.F.Seconds(2.5f);

        // 4 s after the first contact, 2.5 s after the second: still down.
        Assert.Equal(CharacterController.MovementType.FreeFall, level.Runner.movementType);
        // The second contact starts the wait again but is not a new fall, because the runner was
        // already down.
        Assert.Equal(1, level.Runner.falls);
        // Now 3.1 s have passed since the second contact, so the restarted wait is over.
        level.F.Seconds(0.6f);
        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
    }

    /// <summary>
    /// The lower-case "obstacle" shows that the tag comparison is case-sensitive. The contact
    /// itself is the same as in the other tests; just the tag differs.
    /// </summary>
    [Theory]
    [InlineData("Finish")]
    [InlineData("obstacle")]
    [InlineData("")]
    public void ContactWithAnyOtherTag_HasNoReactionHere(string tag)
    {
        using var level = new Level();
        level.F.RunUntilGameplay();
        level.Obstacle.Tag = tag;

        level.Hit();

        Assert.Equal(CharacterController.MovementType.OnTrack, level.Runner.movementType);
        Assert.True(level.CamerasActive);
        Assert.False(level.Input.invulnerability);
    }

    /// <summary>
    /// The hold area keeps the PlayerInput it found in its playerInput field. Destroying that
    /// runner makes the kept reference stale, and the next press must look again and find the
    /// replacement instead of driving a destroyed object.
    /// </summary>
    [Fact]
    public void HoldArea_LooksThePlayerUpOnce_AndAgainOnlyWhenItIsGone()
    {
        using var level = new Level();
        level.F.RunUntilGameplay();

        level.Area.Move(true);
        Assert.Same(level.Input, level.Area.playerInput);

        var stale = level.Input;
        level.F.World.Destroy(level.Runner.Object);
        // A frame passes before the replacement is made, so the old runner is out of the world
        // when the hold area searches again.
        level.F.Frames(1);
        var replacement = level.F.World.Instantiate(RaceFixture.Runner("Again", "Player", o => o.AddComponent<PlayerInput>()));
        // The new lookup has to happen inside this call, since no frame runs before the field is
        // read.
        level.Area.Move(true);

        Assert.NotSame(stale, level.Area.playerInput);
        Assert.Same(replacement.GetComponent<PlayerInput>(), level.Area.playerInput);
    }

    /// <summary>
    /// Covers the whole path from the keyboard: the key state reaches the UiPointerArea, which
    /// counts Space as a hold and passes it to the PlayerInputUI on the same object. Two frames are
    /// given for each key change to get through.
    /// </summary>
    [Fact]
    public void HoldArea_SpaceHeldOnThePointerArea_RunsAndReleasingStops()
    {
        using var level = new Level();
        var canvas = level.F.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // This hold area is separate from level.Area and has to find the runner by itself, which
        // the last assertion checks.
        var area = level.F.World.CreateObject("Pointer Area", o =>
        {
            o.AddComponent<UiRect>().Stretch();
            o.AddComponent<UiPointerArea>().HoldWithSpace = true;
            o.AddComponent<PlayerInputUI>();
        }, canvas.Transform);
        level.F.RunUntilGameplay();

        level.F.World.Input.SetKey(Key.Space, true);
        level.F.Frames(2);
        Assert.Equal(5f, level.Runner.speed);

        level.F.World.Input.SetKey(Key.Space, false);
        level.F.Frames(2);
        Assert.Equal(0f, level.Runner.speed);
        Assert.Same(level.Input, area.GetComponent<PlayerInputUI>()!.playerInput);
    }

    /// <summary>
    /// The runner has the "Player" tag and a PlayerInput, so it could be found. The null
    /// playerInput shows that the bonus level type, not a missing player, keeps the hold area from
    /// taking it.
    /// </summary>
    [Fact]
    public void HoldArea_InABonusLevel_NeverDrivesThePlayerRunner()
    {
        using var f = new RaceFixture();
        f.Path();
        var gm = f.Manager(levelType: GameManager.LevelType.Bonus);
        var runner = f.World.Instantiate(RaceFixture.Runner("Solo", "Player", o => o.AddComponent<PlayerInput>())).GetComponent<CharacterController>()!;
        var area = f.World.CreateObject("Hold Area").AddComponent<PlayerInputUI>();
        f.RunUntilGameplay();

        area.Move(true);

        Assert.Equal(0f, runner.speed);
        Assert.Null(area.playerInput);
        Assert.Equal(GameManager.LevelType.Bonus, gm.levelType);
    }

    /// <summary>
    /// There is neither a manager nor a runner here. Both calls must return without an exception,
    /// which would fail the test before the assertion.
    /// </summary>
    [Fact]
    public void HoldArea_InASceneWithoutAPlayer_IgnoresPresses()
    {
        using var f = new RaceFixture();
        var area = f.World.CreateObject("Hold Area").AddComponent<PlayerInputUI>();

        area.Move(true);
        area.Move(false);

        Assert.Null(area.playerInput);
    }
}
