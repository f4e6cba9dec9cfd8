/*
 * Plays the match lobby from loading to the race in a LobbyTestWorld, with a fake web client in
 * place of the picture server. A typical test sets the preferences, loads the lobby, runs frames
 * until a stage or an opponent appears, and then checks coins, names, pictures or the active
 * scene. Outcomes are repeatable because the world's random source is seeded. The last two tests
 * do without that world: one compares generated portraits, the other follows the pot through races
 * in a bare world.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Randomness;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Tests.Services;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

public sealed class LobbyTests
{
    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    // Every picture the server holds: a grey square whose shade names the person.
    private static FakeWebClient Server(Func<string, (int, byte[])?>? answer = null) => new()
    {
        Respond = r => answer?.Invoke(r.Address.AbsolutePath) ?? (200, LobbyTestWorld.Png(64, (byte)r.Address.AbsolutePath.Length)),
    };

    [Theory]
    [InlineData(null, "New Player")]
    [InlineData("Ada", "Ada")]
    public void WithoutALogin_ThePlayersRowShowsABlank500Picture_AndTheStoredOrDefaultName(string? stored, string shown)
    {
        using var t = new LobbyTestWorld(names: LobbyTestWorld.NamesFile("a", "b"), web: Server());
        if (stored is not null)
        {
            t.Prefs.SetString(PreferenceKeys.PlayerName, stored);
        }

        // A picture file without a login is not read.
        File.WriteAllBytes(Path.Combine(t.Folder, "profileimage.png"), LobbyTestWorld.Png(40, 10));
        t.LoadLobby();
        t.Run(0.1f);

        var row = t.Lobby.Player1!;
        Assert.Equal(shown, row.nameText!.Text);
        var picture = row.profile!.Texture!;
        // The file on disk is 40 pixels square with shade 10, so a 500 square proves that it was
        // not used.
        Assert.Equal((500, 500), (picture.Width, picture.Height));
        // 255 in each byte, alpha included, is opaque white.
        Assert.All(picture.Image.Pixels, b => Assert.Equal(255, b));
        Assert.False(row.loadingBar!.ActiveSelf);
    }

    [Fact]
    public void WithALogin_ThePlayersRowShowsTheProfilePicture()
    {
        using var t = new LobbyTestWorld(names: LobbyTestWorld.NamesFile("a", "b"), web: Server());
        // The stored user id is what counts as a login here; the picture file is the same as in
        // the test without one.
        t.Prefs.SetString(PreferenceKeys.FacebookUserId, "u-1");
        File.WriteAllBytes(Path.Combine(t.Folder, "profileimage.png"), LobbyTestWorld.Png(40, 10));
        t.LoadLobby();
        t.Run(0.1f);

        var picture = t.Lobby.Player1!.profile!.Texture!;
        Assert.Equal((40, 40), (picture.Width, picture.Height));
        // The first byte is the red channel of the first pixel, which holds the shade the file was
        // written with.
        Assert.Equal(10, picture.Image.Pixels[0]);
    }

    // With three records of "a" and one of "b", the second draw often repeats the first; the expected redraws are
    // counted on a random source of the same seed, drawn in the lobby's order (the names object's own name, the
    // wait, the first opponent, then the second until it differs).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ARepeatedDraw_LogsOnceEachRedraw_AndAlwaysEndsWithDifferentUids(int seed)
    {
        string[] uids = { "a", "a", "a", "b" };
        var mirror = new GameRandom(seed);
        // These two results are dropped; the calls only move the mirror on as far as the lobby's
        // source. One draw more or less in the lobby would put the two out of step.
        mirror.Range(0, uids.Length);
        // The upper bound is exclusive, so the wait is 1 to 6 seconds.
        mirror.Range(1, 7);
        string first = uids[mirror.Range(0, uids.Length)];
        int redraws = 0;
        // Draws of a, a, a, b give "a" as the first opponent, two redraws, then "b". The loop ends
        // because the list holds two different uids.
        while (uids[mirror.Range(0, uids.Length)] == first)
        {
            redraws++;
        }

        using var t = new LobbyTestWorld(seed, LobbyTestWorld.NamesFile(uids), Server());
        t.LoadLobby();
        // The longest wait is 6 seconds, so 7 seconds of game time reach the second draw for any
        // seed.
        t.Run(7f, until: () => t.Lobby.Opponent2 is not null);

        Assert.NotEqual(t.Lobby.Opponent1!.uid, t.Lobby.Opponent2!.uid);
        Assert.Equal(redraws, t.Log.Lines.Count(l => l == "INFO " + StartMultiplayerGame.RedrawLine));
    }

    [Fact]
    public void Enemy1Name_IsStoredBeforeTheSecondDraw_AndBothBeforeAnyPictureArrives()
    {
        // Pictures wait until the test answers them.
        var web = new FakeWebClient { Respond = _ => null };
        using var t = new LobbyTestWorld(3, LobbyTestWorld.NamesFile("a", "a", "a", "b"), web);
        t.LoadLobby();
        t.Run(7f, until: () => t.Lobby.Opponent2 is not null);

        // Preference writes and log lines share one timeline, so their indexes can be compared.
        // "Picture absent" in the entry shows that the name was stored before its picture.
        int firstName = t.Timeline.IndexOf("set Enemy1Name (picture absent)");
        int redraw = t.Timeline.IndexOf("INFO " + StartMultiplayerGame.RedrawLine);
        int secondName = t.Timeline.IndexOf("set Enemy2Name (picture absent)");
        // IndexOf gives -1 for a missing entry, and this range then fails whichever of the two
        // names is missing.
        Assert.InRange(firstName, 0, secondName - 1);
        // The seed may produce no repeated draw; then there is no redraw line and nothing to
        // order.
        Assert.True(redraw < 0 || redraw > firstName);
        Assert.Equal(0, t.Lobby.downloadedImageCount);
        Assert.Equal(t.Lobby.Opponent1!.FullName, t.Prefs.GetString(PreferenceKeys.Enemy1Name));
        Assert.Equal(t.Lobby.Opponent2!.FullName, t.Prefs.GetString(PreferenceKeys.Enemy2Name));
        // Sorted, because the draw decides which opponent is asked for first.
        Assert.Equal(new[] { "/avatars/a.png", "/avatars/b.png" }, web.Requests.Select(r => r.Address.AbsolutePath).Order());

        web.Respond = r => (200, LobbyTestWorld.Png(64, 99));
        // Releases the held requests, which now get the new answer.
        web.AnswerPending();
        t.Run(0.1f);
        Assert.Equal(2, t.Lobby.downloadedImageCount);
        Assert.Equal(t.Lobby.Opponent1.FullName, t.Lobby.Player2!.nameText!.Text);
        Assert.False(t.Lobby.Player2.loadingBar!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void ThirtyCoins_AreZeroAfterTheDeposit_ThePotCountsTo90_AndTheRaceStartsTwoSecondsLater(int fps)
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        // Exactly the stake, so the balance must end at zero and still be enough.
        t.Prefs.SetInt(PreferenceKeys.Gold, 30);
        t.LoadLobby();
        t.Run(7f, fps, () => t.Lobby.Stage == LobbyStage.Staked);
        // Read at the first frame boundary after the stake. The check below allows two and a half
        // frames of lateness: up to 2.083 s at 30 frames per second, 2.010 s at 240.
        double staked = t.World.Time.Time;
        var potShown = new List<string>();
        // The stop condition is called before each frame, so it doubles as a recorder; a text is
        // added only when it differs from the last one.
        t.Run(3f, fps, () =>
        {
            if (potShown.Count == 0 || potShown[^1] != t.Lobby.betcoins!.coinsText!.Text)
            {
                potShown.Add(t.Lobby.betcoins!.coinsText!.Text);
            }

            return t.Lobby.Stage == LobbyStage.Racing;
        });

        // The race is asked for 2 s after the stake; the loader's curtain then takes its own half second.
        Assert.InRange(t.World.Time.Time - staked, 2.0, 2.0 + (2.5 / fps));
        t.Run(1f, fps, () => t.World.ActiveSceneName == "lvl01");
        Assert.Equal("lvl01", t.World.ActiveSceneName);
        Assert.Equal(0, t.Prefs.GetInt(PreferenceKeys.Gold));
        // Nineteen texts, 0, 5, 10 and so on up to 90, with no step skipped even at the lowest
        // frame rate.
        Assert.Equal(Enumerable.Range(0, 19).Select(k => (k * 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), potShown);
        Assert.True(LobbyPot.Of(t.World).Armed);
    }

    [Theory]
    [InlineData("server refuses, game has a copy")]
    [InlineData("server sends a cut picture, game has a copy")]
    [InlineData("server unreachable, no copy")]
    [InlineData("server unreachable, broken copy")]
    public void AFailedOpponentPicture_ShowsTheShippedOrAGeneratedOne_AndStillCountsTowardTheRace(string what)
    {
        var png = LobbyTestWorld.Png(64, 77);
        // Status 0 plays an unreachable server and covers both of those rows. The cut picture
        // arrives with status 200, so only decoding can reveal that it is broken.
        var web = Server(path => what switch
        {
            "server refuses, game has a copy" => (404, Array.Empty<byte>()),
            "server sends a cut picture, game has a copy" => (200, png[..(png.Length / 2)]),
            _ => (0, Array.Empty<byte>()),
        });
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), web);
        if (what.EndsWith("has a copy", StringComparison.Ordinal))
        {
            // The copies are 48 pixels square and the server's picture 64, so the size shown tells
            // where a picture came from.
            t.Assets.Write("Avatars/a.png", LobbyTestWorld.Png(48, 120)).Write("Avatars/b.png", LobbyTestWorld.Png(48, 120));
        }
        else if (what.EndsWith("broken copy", StringComparison.Ordinal))
        {
            // Forty bytes hold the PNG signature and header but no pixel data, so the copy exists
            // yet cannot be decoded.
            t.Assets.Write("Avatars/a.png", png[..40]).Write("Avatars/b.png", png[..40]);
        }

        t.LoadLobby();
        t.Run(10f, until: () => t.World.ActiveSceneName == "lvl01");

        Assert.Equal("lvl01", t.World.ActiveSceneName);
        // A failed download has to count too, or the race would wait for ever.
        Assert.Equal(2, t.Lobby.downloadedImageCount);
        var shown = t.Lobby.Player2!.profile!.Texture!;
        if (what.EndsWith("has a copy", StringComparison.Ordinal))
        {
            Assert.Equal((48, 48), (shown.Width, shown.Height));
        }
        else
        {
            Assert.Equal((GeneratedPortrait.Side, GeneratedPortrait.Side), (shown.Width, shown.Height));
        }
    }

    /// <summary>
    /// No row offers two different uids. With two records of one person, redrawing until the uid
    /// differs would never end, so the lobby has to notice this beforehand.
    /// </summary>
    [Theory]
    [InlineData("one person", "{\"dummyPlayers\":[{\"uid\":\"a\",\"name\":\"Solo\",\"surname\":\"One\",\"img\":\"\"}]}")]
    [InlineData("two records of one person", "{\"dummyPlayers\":[{\"uid\":\"a\",\"name\":\"A\"},{\"uid\":\"a\",\"name\":\"B\"}]}")]
    [InlineData("a broken file", "{ not json")]
    [InlineData("no file", null)]
    public void ANamesListWithoutTwoPeople_EndsMatchmakingWithAMessage_AndBackLeadsToTheMenu(string what, string? names)
    {
        using var t = new LobbyTestWorld(2, names, Server());
        t.Prefs.SetInt(PreferenceKeys.Gold, 100);
        t.LoadLobby();
        t.Run(7f, until: () => t.Lobby.Stage == LobbyStage.Ended);

        Assert.Equal(LobbyStage.Ended, t.Lobby.Stage);
        Assert.EndsWith("Press Back to return to the menu.", t.Lobby.messageText!.Text, StringComparison.Ordinal);
        // Matchmaking must stop before it has any effect: no opponent stored, no coins taken, no
        // picture requested.
        Assert.False(t.Prefs.HasKey(PreferenceKeys.Enemy1Name));
        Assert.Equal(100, t.Gold);
        Assert.Empty(t.Web.Requests);

        t.Lobby.backButton!.Click();
        t.Run(1f);
        Assert.Equal("menu", t.World.ActiveSceneName);
        // The parameter only labels the row; the discard gives it a use.
        _ = what;
    }

    [Fact]
    public void LeavingBeforeTheStake_ReturnsNothing()
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        t.Prefs.SetInt(PreferenceKeys.Gold, 100);
        t.LoadLobby();
        // Half a second is shorter than the shortest wait of 1 second, so no stake has been taken
        // yet.
        t.Run(0.5f);

        t.World.Input.SetKey(Dashline.Engine.Input.Key.Escape, true);
        t.Run(1f);

        Assert.Equal("menu", t.World.ActiveSceneName);
        Assert.Equal(100, t.Gold);
    }

    /// <summary>
    /// Each delay is under the 2 seconds between stake and race; 1.9 leaves just before the race
    /// would be asked for.
    /// </summary>
    [Theory]
    [InlineData("back", 0.05f)]
    [InlineData("back", 1.9f)]
    [InlineData("back twice", 0.5f)]
    [InlineData("another scene", 1f)]
    public void LeavingAfterTheStakeWasTaken_ReturnsItExactlyOnce(string how, float after)
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        t.Prefs.SetInt(PreferenceKeys.Gold, 100);
        t.LoadLobby();
        t.Run(7f, until: () => t.Lobby.Stage == LobbyStage.Staked);
        // The stake is 30 coins.
        Assert.Equal(70, t.Gold);
        t.Run(after);

        if (how == "another scene")
        {
            // Leaves without the lobby's own way out, so the refund must also work when the scene
            // is simply replaced.
            t.World.LoadScene(0);
        }
        else
        {
            t.Lobby.backButton!.Click();
            if (how == "back twice")
            {
                // A second departure must not pay again, which would give 130 coins.
                t.Lobby.Leave();
            }
        }

        // Long enough for a race that was not cancelled to start and load, so the scene check
        // below means something.
        t.Run(3f);
        Assert.Equal(100, t.Gold);
        Assert.NotEqual("lvl01", t.World.ActiveSceneName);
        Assert.False(LobbyPot.Of(t.World).Armed);
        Assert.Single(t.Log.Lines, l => l.Contains("stake is returned", StringComparison.Ordinal));
    }

    [Fact]
    public void OnceTheRaceStarted_BackReturnsNothing_AndTheRaceClaimsThePotOnce()
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        t.Prefs.SetInt(PreferenceKeys.Gold, 100);
        t.LoadLobby();
        t.Run(10f, until: () => t.Lobby.Stage == LobbyStage.Racing);
        // From the Racing stage on, leaving neither refunds the stake nor stops the race from
        // loading.
        t.Lobby.Leave();
        t.Run(1f);

        Assert.Equal("lvl01", t.World.ActiveSceneName);
        Assert.Equal(70, t.Gold);
        var pot = LobbyPot.Of(t.World);
        Assert.Equal(LobbyPot.Pot, pot.Claim());
        // The first claim empties the pot, so a second one pays nothing.
        Assert.Equal(0, pot.Claim());
    }

    [Fact]
    public void TooFewCoins_TakeNoStake_AndStartNoRace()
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        // Below the stake of 30, so the lobby must end without taking part of it.
        t.Prefs.SetInt(PreferenceKeys.Gold, 20);
        t.LoadLobby();
        t.Run(10f, until: () => t.Lobby.Stage == LobbyStage.Ended);

        Assert.Equal(LobbyStage.Ended, t.Lobby.Stage);
        Assert.Equal(20, t.Gold);
        Assert.Equal("lobby", t.World.ActiveSceneName);
    }

    [Fact]
    public void AnOpponentsPicture_IsAskedOfTheGameServer_WithinTheLimits()
    {
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        t.LoadLobby();
        t.Run(7f, until: () => t.Lobby.Opponent2 is not null);

        Assert.All(t.Web.Requests, r =>
        {
            // The address is the world's server address followed by the path from the names file.
            Assert.StartsWith("http://127.0.0.1:9/avatars/", r.Address.ToString(), StringComparison.Ordinal);
            // Pictures are requested without the player's token.
            Assert.Null(r.BearerToken);
            Assert.Equal(TimeSpan.FromSeconds(5), r.TimeLimit);
            Assert.Equal(1024 * 1024, r.MaxBytes);
        });
    }

    [Fact]
    public void TheMatchmakingWait_IsAWholeNumberOfSecondsFromOneToSix()
    {
        var waits = new HashSet<int>();
        // The seeds are fixed, so the set of waits is the same on each run.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var t = new LobbyTestWorld(seed, LobbyTestWorld.NamesFile("a", "b"), Server());
            t.LoadLobby();
            t.Run(7f, 50, () => t.Lobby.Opponent1 is not null);
            double wait = t.World.Time.Time;
            int whole = (int)Math.Round(wait);
            // A frame lasts 0.02 s at 50 frames per second, so the opponent may appear up to one
            // frame late; the extra 0.001 absorbs rounding.
            Assert.InRange(wait, whole - 0.001, whole + 0.021);
            waits.Add(whole);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, waits.Order());
    }

    [Fact]
    public void ThePotDisplay_NeverShowsTheBalance()
    {
        // A balance off the pot's steps of 5, before and after the stake.
        using var t = new LobbyTestWorld(2, LobbyTestWorld.NamesFile("a", "b"), Server());
        // Neither 103 nor the 73 left after the stake is a multiple of 5, so a balance shown even
        // for one frame would stand out in the set.
        t.Prefs.SetInt(PreferenceKeys.Gold, 103);
        t.LoadLobby();
        var shown = new HashSet<string>();
        t.Run(10f, until: () =>
        {
            shown.Add(t.Lobby.betcoins!.coinsText!.Text);
            return t.World.ActiveSceneName == "lvl01";
        });

        // The set has no order, and as text "10" would sort before "5", so the values are compared
        // as numbers.
        Assert.Equal(Enumerable.Range(0, 19).Select(k => (k * 5).ToString(System.Globalization.CultureInfo.InvariantCulture)), shown.Order(Comparer<string>.Create((x, y) => int.Parse(x, System.Globalization.CultureInfo.InvariantCulture).CompareTo(int.Parse(y, System.Globalization.CultureInfo.InvariantCulture)))));
        Assert.Equal(73, t.Gold);
    }

    [Fact]
    public void GeneratedPortraits_AreTheSameForTheSamePerson_AndDifferBetweenPeople()
    {
        Assert.Equal(GeneratedPortrait.For("p01").Pixels, GeneratedPortrait.For("p01").Pixels);
        Assert.NotEqual(GeneratedPortrait.For("p01").Pixels, GeneratedPortrait.For("p02").Pixels);
        // The round trip through PNG shows that a portrait can be stored and read like any other
        // picture.
        Assert.Equal(GeneratedPortrait.Side, ImageCodec.Decode(ImageCodec.EncodePng(GeneratedPortrait.For("x"))).Width);
    }

    [Fact]
    public void ALobbyRace_PaysThePotForFirstPlaceOnce_AndTheRaceAfterItPaysAsUsual()
    {
        var world = new Dashline.Engine.Scenes.World();
        world.Scenes.Add("lobby", _ => { });
        world.Scenes.Add("race", w => w.CreateObject("Race Manager").AddComponent<GameManager>());
        world.Scenes.Add("menu", _ => { });
        world.LoadSceneNow(0);
        // Armed while the lobby scene is active, so the next scene loaded is the one that may
        // claim it.
        LobbyPot.Of(world).Arm(LobbyPot.Pot);

        world.LoadSceneNow(1);
        var lobbyRace = GameManager.instance!;
        // The pot replaces only the first prize, usually 65; second and third place pay as in any
        // race.
        Assert.Equal(new[] { 90, 25, 0 }, new[] { 1, 2, 3 }.Select(lobbyRace.RewardForPlace));

        // The same race scene again, now without a pot. The instance is read anew after each load,
        // because each load builds another GameManager.
        world.LoadSceneNow(1);
        Assert.Equal(new[] { 65, 25, 0 }, new[] { 1, 2, 3 }.Select(GameManager.instance!.RewardForPlace));

        // A pot whose next scene is no race is gone with that scene.
        world.LoadSceneNow(0);
        LobbyPot.Of(world).Arm(LobbyPot.Pot);
        // The menu comes between the lobby and the race, so the race that follows must pay the
        // usual 65.
        world.LoadSceneNow(2);
        world.LoadSceneNow(1);
        Assert.Equal(65, GameManager.instance!.RewardForPlace(1));
        world.Dispose();
    }
}
