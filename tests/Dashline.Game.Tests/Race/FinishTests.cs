/*
 * Tests a race from the last arrivals to the reward. FinishedRace builds lanes, HUD, sounds and
 * manager and runs to gameplay; the tests then call PlayerArrived by hand instead of letting
 * runners cross. Result and progress are settled inside that call, while the sting, the coins and
 * the panel follow about 2 s later, so the checks come in two stages separated by simulated time.
 */
using Dashline.Engine.Audio;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

/// <summary>The end of a race: arrivals, who won, the sequence's order and timing, the reward and the saved progress.</summary>
public sealed class FinishTests
{
    // Arrivals name runners by spawn position (0 is the player). The last runner left is ranked without crossing.
    [Theory]
    [InlineData(3, new[] { 0, 1 }, true, 1, 65, "win", 2)]
    [InlineData(3, new[] { 1, 0 }, false, 2, 25, "lost", 1)]
    [InlineData(3, new[] { 1, 2 }, false, 3, 0, "lost", 1)]
    [InlineData(4, new[] { 1, 0, 2 }, true, 2, 25, "win", 2)]
    [InlineData(2, new[] { 0 }, false, 1, 65, "lost", 1)]
    public void Race_EndsWithOneRunnerLeft_AndPaysThePlayersPlace(int runners, int[] arrivals, bool won, int place, int coins, string sting, int level)
    {
        // Place and victory are separate. The player wins when another runner's arrival ends the
        // race after theirs, as in row four with place 2 of 4. In rows two and five the player's
        // own crossing ends the race, which counts as lost, yet the coins still follow the place:
        // 25 for second and 65 for first.
        using var race = new FinishedRace(runners);
        // Arrivals remove runners from the live list, so spawn positions are looked up in this
        // copy.
        var field = race.Manager.players.ToArray();

        foreach (int a in arrivals)
        {
            race.Manager.PlayerArrived(field[a]);
        }

        var gm = race.Manager;
        Assert.True(gm.IsOver);
        // One more than the number of arrivals, because the runner left on the track is added as
        // last.
        Assert.Equal(runners, gm.finishedPlayers.Count);
        Assert.Equal((won, !won), (gm.playerWon, gm.playerLost));
        Assert.Equal(place, gm.PlayerPlace);

        // Progress is saved (and flushed) at once; the sting, the panel and the coins wait 2 s.
        Assert.Equal(level, race.Prefs.GetInt("playerLevel", 1));
        Assert.Equal(won ? 1 : 0, race.Prefs.FlushCount);
        race.Seconds(1.98f);
        Assert.Empty(race.Stings());
        // The key itself is checked, since reading the value would give the default and hide an
        // early write. In a race the coins wait for the sting, unlike a bonus payout.
        Assert.False(race.Prefs.HasKey("gold"));
        Assert.False(race.Panel.IsOpen);

        race.Seconds(0.04f);
        Assert.Equal(new[] { sting }, race.Stings());
        Assert.Equal(150 + coins, race.Prefs.GetInt("gold", 150));
        // The panel gets a further second to open, about 3 s after the finish in all.
        race.Seconds(1f);
        Assert.True(race.Panel.IsOpen);
        Assert.Equal(won ? "You won!" : "You lost", race.Panel.title!.Text);
        Assert.Equal((150 + coins).ToString(), race.Hud.coin!.coinsText!.Text);
    }

    [Theory]
    [InlineData(null, null, 2, 0)]
    [InlineData(2, 0, 2, 1)]
    [InlineData(2, 1, 3, 0)]
    [InlineData(3, 1, 4, 0)]
    [InlineData(4, 1, 4, 2)]
    [InlineData(4, 2, 5, 0)]
    public void Win_AdvancesTheStoredProgress_ALevelTakingLevelOverTwoPlusOneWins(int? level, int? completed, int newLevel, int newCompleted)
    {
        // Wins needed are level / 2 + 1 in whole numbers. Level 3 needs 2, so 1 stored plus this
        // win gives level 4 and a count back at 0; level 4 needs 3, so 1 stored becomes 2 and the
        // level stays.
        using var race = new FinishedRace(3);
        if (level is int l)
        {
            // Stored when the race is already running, so the finish has to read the progress at
            // that moment and not rely on values from the start.
            race.Prefs.SetInt("playerLevel", l);
        }

        if (completed is int c)
        {
            race.Prefs.SetInt("levelsCompleted", c);
        }

        var field = race.Manager.players.ToArray();
        // The player first and one rival second: with three runners that ends the race as a win.
        race.Manager.PlayerArrived(field[0]);
        race.Manager.PlayerArrived(field[1]);

        Assert.Equal(newLevel, race.Prefs.GetInt("playerLevel"));
        Assert.Equal(newCompleted, race.Prefs.GetInt("levelsCompleted"));
    }

    [Fact]
    public void ArrivalsAfterTheEnd_ListNobodyTwiceAndStartNothing()
    {
        using var race = new FinishedRace(3);
        var field = race.Manager.players.ToArray();
        race.Manager.PlayerArrived(field[1]);
        race.Manager.PlayerArrived(field[2]);

        // The player, ranked last without crossing, crosses while the runners ease to a stop.
        race.Manager.PlayerArrived(field[0]);
        race.Manager.PlayerArrived(field[2]);
        race.Seconds(3f);

        // The player was listed third when the race ended, so the late crossing adds no second
        // entry; it only takes them off the list of runners still on track.
        Assert.Equal(new[] { field[1], field[2], field[0] }, race.Manager.finishedPlayers);
        Assert.Empty(race.Manager.players);
        Assert.Equal(new[] { "lost" }, race.Stings());
        // Third place pays nothing, and no gold key is written for it.
        Assert.False(race.Prefs.HasKey("gold"));
    }

    [Fact]
    public void StartGameOver_ClearsTheCameraTarget()
    {
        using var race = new FinishedRace(2, withCamera: true);
        Assert.NotNull(CameraController.instance!.currentTarget);

        // With two runners a single arrival ends the race, and the target must be gone when the
        // call returns, with no frame in between.
        race.Manager.PlayerArrived(race.Manager.players[1]);

        Assert.Null(CameraController.instance!.currentTarget);
    }

    /// <summary>A race of straight paths with the real HUD and a sound manager, run to its first frame of play.</summary>
    private sealed class FinishedRace : IDisposable
    {
        private readonly RaceFixture _f = new();
        private readonly NullAudioOutput _output = new();

        /// <summary>
        /// The order matters: the manager collects its paths when it is created, so the lanes come
        /// first. The camera, HUD and sounds also exist before play starts, ready for the finish to
        /// use.
        /// </summary>
        public FinishedRace(int runners, bool withCamera = false)
        {
            AudioSystem.Install(_f.World, _output);
            for (int i = 0; i < runners; i++)
            {
                _f.Path("Lane " + i, 2f * i);
            }

            if (withCamera)
            {
                _f.World.CreateObject("Camera Controller").AddComponent<CameraController>();
            }

            Hud = RaceHud.Build(_f.World, 0.9f);
            _f.World.CreateObject("Sound Manager", o =>
            {
                var sounds = o.AddComponent<SoundManager>();
                sounds.SFX = o.AddComponent<AudioSource>();
                sounds.win = new AudioClip("win", new float[40000], 8000);
                sounds.lost = new AudioClip("lost", new float[40000], 8000);
            });
            Manager = _f.Manager();
            Panel = _f.World.FindObjectOfType<GameOverPanel>()!;
            _f.RunUntilGameplay();
        }

        public GameManager Manager { get; }

        public UIManager Hud { get; }

        public GameOverPanel Panel { get; }

        public Dashline.Engine.Prefs.MemoryPreferenceStore Prefs => _f.Prefs;

        public void Seconds(float s) => _f.Seconds(s);

        /// <summary>
        /// Lists the clip name of each voice found under ids 1 to 63, in id order. Nothing filters
        /// for stings, so an unexpected sound or a sting played twice breaks the comparisons too.
        /// </summary>
        public List<string> Stings()
        {
            var names = new List<string>();
            for (int id = 1; id < 64; id++)
            {
                if (_output.TryGetVoice(id, out var clip, out _) && clip is not null)
                {
                    names.Add(clip.Name);
                }
            }

            return names;
        }

        public void Dispose() => _f.Dispose();
    }
}
