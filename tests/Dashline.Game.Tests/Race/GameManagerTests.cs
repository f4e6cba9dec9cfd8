/*
 * Tests GameManager from creation to the end of a race. On creation it collects the paths and
 * registers itself as the static instance; the first frame creates the runners, a 3 s countdown
 * leads to gameplay, and arrivals or StartGameOver end it. RaceFixture supplies the world,
 * preferences, log and runner templates. OnStart and OnGameOver are static and outlive a fixture,
 * so tests that subscribe must unsubscribe in a finally block.
 */
using Dashline.Engine.Paths;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

public class GameManagerTests
{
    [Fact]
    public void SpawnPlayers_ThreePathsNoStoredCharacter_CreatesDefaultCharacterThenEnemy2ThenEnemy1()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        f.Path("C", 4f);
        f.Prefs.SetString("Enemy1Name", "Ann");
        f.Prefs.SetString("Enemy2Name", "Bob");
        // Creating the manager only gathers paths. The runners appear in the first frame, which is
        // why each spawn test runs one before looking at players.
        var gm = f.Manager();

        f.Frames(1);

        // Enemy names are handed out from the highest number down: with three paths the second
        // runner takes Enemy2Name and the third Enemy1Name.
        Assert.Equal(new[] { "Char0", "Bob", "Ann" }, gm.players.Select(p => p.Name));
        Assert.Equal(new[] { "Player", "Enemy", "Enemy" }, gm.players.Select(p => p.Tag));
    }

    [Fact]
    public void SpawnPlayers_NoStoredEnemyNames_NamesEnemiesNewPlayer()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        // Two paths give one player and one enemy, so index 1 is the enemy whose name has to fall
        // back.
        f.Path("B", 2f);
        var gm = f.Manager();

        f.Frames(1);

        Assert.Equal("New Player", gm.players[1].Name);
    }

    [Fact]
    public void SpawnPlayers_EnemyTag_IsSetOnlyAfterTheCopysCreationStep()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        var gm = f.Manager(g =>
        {
            // The list is cleared so that the probed template is the only enemy the manager can
            // pick.
            g.enemys.Clear();
            g.enemys.Add(RaceFixture.Runner("AI", "Template tag", o => o.AddComponent<TagProbe>()));
        });

        f.Frames(1);

        var enemy = gm.players[1];
        // The probe noted the tag in Awake, while the copy still had the template's own. Code that
        // runs in a runner's Awake therefore can't rely on the Enemy tag.
        Assert.Equal("Template tag", enemy.GetComponent<TagProbe>()!.TagAtCreation);
        Assert.Equal("Enemy", enemy.Tag);
    }

    [Theory]
    [InlineData(6, "Char0")]
    [InlineData(7, "Char1")]
    [InlineData(8, "Char2")]
    [InlineData(9, "Char3")]
    [InlineData(11, "Char4")]
    [InlineData(10, "Char5")]
    public void SpawnPlayers_StoredCharacter_CreatesTheMappedTemplate(int marketId, string expected)
    {
        // The mapping isn't a plain offset: 6 to 9 give Char0 to Char3, but 11 gives Char4 and 10
        // gives Char5. The single path leaves the player's runner alone in the list.
        using var f = new RaceFixture();
        f.Path();
        f.Prefs.SetInt("selectedCharacter", marketId);
        var gm = f.Manager();

        f.Frames(1);

        Assert.Equal(expected, Assert.Single(gm.players).Name);
        // An empty log shows the id was recognised. This matters for id 6, whose template is the
        // same one the fallback uses.
        Assert.Empty(f.Log.Lines);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(0)]
    public void SpawnPlayers_UnknownStoredCharacter_RacesWithTheDefaultAndLogsIt(int marketId)
    {
        using var f = new RaceFixture();
        f.Path();
        // A stored 0 is treated as an unknown id as well, and is logged like the others.
        f.Prefs.SetInt("selectedCharacter", marketId);
        var gm = f.Manager();

        f.Frames(1);

        Assert.Equal("Char0", Assert.Single(gm.players).Name);
        // The second argument is the failure message, so a miss prints what was logged instead.
        Assert.True(f.Log.Contains($"character id {marketId} is unknown"), string.Join("\n", f.Log.Lines));
    }

    [Fact]
    public void SpawnPlayers_OnePath_CreatesOnlyThePlayersRunner()
    {
        using var f = new RaceFixture();
        f.Path();
        var gm = f.Manager();

        f.Frames(1);

        Assert.Equal("Player", Assert.Single(gm.players).Tag);
    }

    [Fact]
    public void FindPaths_EventPath_IsNeverHandedToARunner()
    {
        using var f = new RaceFixture();
        var a = f.Path("A", 0f);
        var events = f.Path("Event Path", 10f);
        var b = f.Path("B", 2f);
        var gm = f.Manager();
        // Checked before any frame, while the list is still full: the event path is already left
        // out and the others keep their order.
        Assert.Equal(new[] { a, b }, gm.pathList);

        f.Frames(1);

        Assert.Equal(2, gm.players.Count);
        var taken = gm.players.Select(p => p.GetComponent<CharacterController>()!.racePath).ToList();
        Assert.DoesNotContain(events, taken);
        // Compared as sets, because which runner gets which path is not part of the rule. Each
        // takes one, which empties the list.
        Assert.Equal(new HashSet<SplinePath?> { a, b }, taken.ToHashSet());
        Assert.Empty(gm.pathList);
    }

    [Fact]
    public void GetAPath_InARace_NeverRepeatsAndThenGivesNone()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        f.Path("C", 4f);
        var gm = f.Manager();

        // Drawn before the first frame, while no runner has taken a path yet, so all three are
        // still available.
        var given = new[] { gm.GetAPath(), gm.GetAPath(), gm.GetAPath() };

        Assert.Equal(3, given.Distinct().Count());
        Assert.DoesNotContain(null, given);
        // Asked twice, to show that an empty list keeps answering null rather than failing or
        // starting over.
        Assert.Null(gm.GetAPath());
        Assert.Null(gm.GetAPath());
    }

    [Fact]
    public void BonusLevel_KeepsEveryPathAndCreatesOnlyTheCrowd()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        var crowd = new Template("Crowd", _ => { });
        var gm = f.Manager(g => g.playerBonusTemplate = crowd, GameManager.LevelType.Bonus);

        f.Frames(1);
        // Ten draws from two paths would run dry if paths were used up as in a race. Here the list
        // must still hold both afterwards.
        for (int i = 0; i < 10; i++)
        {
            Assert.NotNull(gm.GetAPath());
        }

        Assert.Equal(2, gm.pathList.Count);
        // One object is created for the whole crowd, although two paths would have meant two
        // runners in a race.
        Assert.Equal("Crowd", Assert.Single(gm.players).Name);
    }

    [Fact]
    public void StartGame_StaysPausedThroughTheCountdown_ThenStartsAndFiresOnStartOnce()
    {
        using var f = new RaceFixture();
        f.Path();
        var gm = f.Manager();
        int starts = 0;
        GameManager.StartAction onStart = () => starts++;
        GameManager.OnStart += onStart;
        try
        {
            // 2.98 s of the 3 s countdown leave about 0.02 s. The range checked below allows for
            // float error but excludes zero.
            f.Seconds(2.98f);
            Assert.Equal(GameManager.GameState.Pause, gm.gameState);
            Assert.Equal(0, starts);
            Assert.InRange(gm.CountdownRemaining, 0.001f, 0.05f);

            f.Frames(2);
            Assert.Equal(GameManager.GameState.Gameplay, gm.gameState);
            Assert.Equal(1, starts);

            // Play goes on well past the start to show that the event isn't raised again and the
            // remaining time stays at 0 instead of going negative.
            f.Seconds(5f);
            Assert.Equal(1, starts);
            Assert.Equal(0f, gm.CountdownRemaining);
        }
        finally
        {
            // The event is static, so a handler left behind would still be called by managers in
            // later tests.
            GameManager.OnStart -= onStart;
        }
    }

    [Fact]
    public void OnStart_UnsubscribingRemovesTheLastMatchingSubscription()
    {
        using var f = new RaceFixture();
        f.Path();
        f.Manager();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        GameManager.OnStart += a.Heard;
        GameManager.OnStart += b.Heard;
        GameManager.OnStart += a.Heard;
        // Delegates with the same target and method are equal, so this matches both subscriptions
        // of a and removes the later one. The list a, b, a becomes a, b; removing the earlier one
        // would give b, a.
        GameManager.OnStart -= a.Heard;
        try
        {
            f.RunUntilGameplay();
            Assert.Equal(new[] { "a", "b" }, calls);
        }
        finally
        {
            // One subscription of each listener is still there after the test and has to be taken
            // off the static event.
            GameManager.OnStart -= a.Heard;
            GameManager.OnStart -= b.Heard;
        }
    }

    [Fact]
    public void Creation_SecondManager_DestroysItsOwnObjectButStillFindsPathsAndCopiesItsSoundManager()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        var sound = new Template("Sound Manager", _ => { });
        var first = f.Manager(g => g.soundManager = sound, name: "First");
        var second = f.Manager(g => g.soundManager = sound, name: "Second");

        Assert.Same(first, GameManager.instance);
        Assert.Equal(2, second.pathList.Count);
        // Each manager copies the sound template on creation, even the one about to be removed,
        // hence two.
        Assert.Equal(2, f.World.Objects.Count(o => o.Name == "Sound Manager"));

        f.Frames(1);

        // The duplicate's object is gone after this frame, and it must not have spawned anyone:
        // both runners in the world belong to the first manager.
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, GameManager.instance);
        Assert.Equal(2, first.players.Count);
        Assert.Empty(second.players);
        Assert.Equal(2, f.World.Objects.Count(o => o.GetComponent<CharacterController>() is not null));
    }

    [Fact]
    public void Creation_AfterTheLiveManagerIsGone_TheNextOneRegisters()
    {
        using var f = new RaceFixture();
        var first = f.Manager();
        f.World.Destroy(first.Object);
        // The frame lets the destruction complete, which clears the static instance and makes room
        // for the next manager.
        f.Frames(1);
        Assert.Null(GameManager.instance);

        var next = f.Manager(name: "Next");

        Assert.Same(next, GameManager.instance);
        Assert.False(next.Object.IsDestroyed);
    }

    [Fact]
    public void Creation_WithoutASoundManagerTemplate_CreatesNothingAndLogsNothing()
    {
        using var f = new RaceFixture();
        f.Path();
        int before = f.World.Objects.Count;

        f.Manager();

        // The one extra object is the manager's own.
        Assert.Equal(before + 1, f.World.Objects.Count);
        Assert.Empty(f.Log.Lines);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void PlayerArrived_TheArrivalThatLeavesOneRunner_EndsTheRace_AndLaterArrivalsStartNothing(int runnerCount)
    {
        using var f = new RaceFixture();
        for (int i = 0; i < runnerCount; i++)
        {
            f.Path("Path " + i, 2f * i);
        }

        var gm = f.Manager();
        int overs = 0;
        GameManager.GameOverAction onOver = () => overs++;
        GameManager.OnGameOver += onOver;
        try
        {
            f.RunUntilGameplay();
            // A copy in spawn order, needed because each arrival shortens the live list.
            var runners = gm.players.ToArray();
            Assert.Equal(runnerCount, runners.Length);
            foreach (var r in runners)
            {
                // Sets each runner going first; otherwise the zero speeds checked at the end could
                // belong to runners that never moved.
                r.GetComponent<CharacterController>()!.Move();
            }

            // All but the last two cross: the race goes on, and a runner crossing twice counts once.
            for (int i = 0; i < runnerCount - 2; i++)
            {
                gm.PlayerArrived(runners[i]);
                gm.PlayerArrived(runners[i]);
                Assert.Equal(GameManager.GameState.Gameplay, gm.gameState);
                Assert.Equal(0, overs);
            }

            Assert.Equal(2, gm.players.Count);

            // The next arrival leaves one runner on the track: the race ends at once and everyone stops.
            gm.PlayerArrived(runners[runnerCount - 2]);
            Assert.Equal(GameManager.GameState.Pause, gm.gameState);
            Assert.Equal(1, overs);
            Assert.Equal(new[] { runners[runnerCount - 1] }, gm.players);
            // Covers the whole copy, so runners that crossed earlier must have stopped as well.
            Assert.All(runners, r => Assert.Equal(0f, r.GetComponent<CharacterController>()!.speed));

            // The last runner's own crossing is still recorded, and ends nothing more.
            gm.PlayerArrived(runners[runnerCount - 1]);
            Assert.Equal(1, overs);
            Assert.Equal(runners, gm.finishedPlayers);
        }
        finally
        {
            GameManager.OnGameOver -= onOver;
        }
    }

    [Fact]
    public void StartGameOver_DuringTheCountdown_EndsNothing_AndTheRaceStillStartsAndEnds()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        var gm = f.Manager();
        int overs = 0;
        GameManager.GameOverAction onOver = () => overs++;
        GameManager.OnGameOver += onOver;
        try
        {
            f.Seconds(1f);
            gm.StartGameOver();
            Assert.Equal(0, overs);
            // Pause is the state both during the countdown and after the end, so only the event
            // count shows that nothing ended.
            Assert.Equal(GameManager.GameState.Pause, gm.gameState);

            f.RunUntilGameplay();
            Assert.Equal(GameManager.GameState.Gameplay, gm.gameState);

            // Called twice in a row: the second call finds the race already over and must not
            // raise the event again.
            gm.StartGameOver();
            gm.StartGameOver();
            Assert.Equal(1, overs);
            Assert.Equal(GameManager.GameState.Pause, gm.gameState);
        }
        finally
        {
            GameManager.OnGameOver -= onOver;
        }
    }

    private sealed class TagProbe : Component
    {
        public string? TagAtCreation { get; private set; }

        /// <summary>
        /// Awake runs while the copy is being created, so this keeps the tag from before the
        /// manager assigns its own.
        /// </summary>
        protected override void Awake() => TagAtCreation = Object.Tag;
    }

    /// <summary>
    /// A class rather than a lambda, so that naming a.Heard again gives an equal delegate that can
    /// be unsubscribed.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void Heard() => calls.Add(name);
    }
}
