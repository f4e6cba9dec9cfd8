/*
 * Checks how a race's outcome is shown, from a single leaderboard row up to the result and pause
 * screens of a built level. The row tests use one template row in a bare world, the board tests a
 * RaceFixture, and the last two tests a world with registered scenes. Outcomes are made by calling
 * PlayerArrived in a chosen order once gameplay has begun, for all runners but the last. The board
 * makes its rows when its object is activated, so the arrivals have to come first. Time moves only
 * through frames of Dt, so waits are written as the game's own delays plus a little slack.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Input;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using Dashline.Game.Tests.Levels;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Services;

public class ResultScreenTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Paints the name yellow first, so that a case which must leave the name's colour alone has a
    /// known colour to compare with.
    /// </summary>
    private static UILeaderInfo Row(World world)
    {
        var row = world.Instantiate(LeaderRows.Template()).GetComponent<UILeaderInfo>()!;
        row.nameText!.Color = Color.Yellow;
        return row;
    }

    /// <summary>
    /// The first place outranks elimination: place 1 with dead set still gets the badge and the
    /// place panel. The player's colours outrank the eliminated ones, but the dead badge and the
    /// strike still show, as in the case (3, true, true).
    /// </summary>
    [Theory]
    //          place dead  player  badge  number dead-badge strike panel     name colour
    [InlineData(1, true, false, true, false, false, false, "place", "unchanged")]
    [InlineData(1, false, false, true, false, false, false, "place", "unchanged")]
    [InlineData(2, false, false, false, true, false, false, "place", "place")]
    [InlineData(3, true, false, false, false, true, true, "dead", "dead")]
    [InlineData(3, true, true, false, false, true, true, "player", "player")]
    [InlineData(1, false, true, true, false, false, false, "player", "player")]
    public void SetLeaderInfo_ShowsTheBadgeNumberOrEliminatedMark_InTheRowsColours(int place, bool dead, bool isPlayer, bool badge, bool number, bool deadBadge, bool strike, string panel, string name)
    {
        using var world = new World();
        var row = Row(world);
        row.SetLeaderInfo(place, "Ada", dead, isPlayer);

        Assert.Equal(badge, row.firstImage!.Object.ActiveSelf);
        Assert.Equal(number, row.placeText!.Object.ActiveSelf);
        Assert.Equal(deadBadge, row.deadImage!.Object.ActiveSelf);
        Assert.Equal(strike, row.lineAnim!.Object.ActiveSelf);
        Assert.Equal("Ada", row.nameText!.Text);
        // The number's text is compared only where the number is visible; in the other cases
        // nothing is claimed about it.
        if (number)
        {
            Assert.Equal(place.ToString(System.Globalization.CultureInfo.InvariantCulture), row.placeText.Text);
        }

        var sets = row.colorSets;
        Assert.Equal(Pick(sets, panel).panelColor, row.mainPanel!.Color);
        Assert.Equal(name == "unchanged" ? Color.Yellow : Pick(sets, name).textColor, row.nameText.Color);
    }

    /// <summary>
    /// Any word other than "player" and "dead" gives the place colours. "unchanged" must not get
    /// here, and the caller tests for it first.
    /// </summary>
    private static UILeaderInfo.ColorSet Pick(UILeaderInfo.ColorSets sets, string which) => which switch
    {
        "player" => sets.player,
        "dead" => sets.dead,
        _ => sets.place,
    };

    [Fact]
    public void SetData_HidesTheWaitingIndicator_AndShowsTheNameAndTheWholePicture()
    {
        using var world = new World();
        var row = Row(world);
        // Puts the row in its waiting state by hand; the frame then lets the row react to it
        // before setData ends the wait.
        row.isConnecting = true;
        row.loadingBar!.SetActive(true);
        world.Frame(Dt);
        Assert.False(row.firstImage!.Object.ActiveSelf);
        Assert.True(row.profile!.Object.ActiveSelf);

        var texture = new Texture(64, 48);
        row.setData("Grace", texture);
        Assert.False(row.loadingBar.ActiveSelf);
        Assert.Equal("Grace", row.nameText!.Text);
        Assert.Same(texture, row.profile.Picture!.Texture);
        // The source rectangle spans all 64 by 48 pixels, so a picture that is not square is not
        // cropped.
        Assert.Equal(new PixelRect(0, 0, 64, 48), row.profile.Picture.Source);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    public void TheBoard_MakesARowPerFinisherInPlaceOrder_TheThirdEliminated_ThePlayersInItsColours(int runners, int playerPlaceIndex)
    {
        using var f = new RaceFixture();
        for (int i = 0; i < runners; i++)
        {
            f.Path("P" + i, 2f * i);
        }

        var gm = f.Manager();
        UILeaderBoard? board = null;
        f.World.CreateObject("Canvas", c =>
        {
            c.AddComponent<Canvas>();
            board = LeaderRows.Board(f.World, c.Transform, 4);
        });
        f.RunUntilGameplay();
        var player = gm.players[0];
        var others = gm.players.Skip(1).ToList();
        // Puts the player at the wanted place among the others. With 4 runners and index 2 the
        // order is others[0], others[1], player, others[2].
        var order = new List<SceneObject>(others);
        order.Insert(playerPlaceIndex, player);
        // Stops one short, so the last runner is never reported as arrived. The board must still
        // give that runner the final row, which the row count and the names below check.
        for (int i = 0; i < runners - 1; i++)
        {
            gm.PlayerArrived(order[i]);
        }

        // The arrivals alone must not make rows; activating the board does.
        Assert.Empty(board!.Rows);
        board.Object.SetActive(true);

        Assert.Equal(runners, board.Rows.Count);
        var sets = board.Rows[0].colorSets;
        for (int i = 0; i < runners; i++)
        {
            var row = board.Rows[i];
            Assert.Same(board.infoPlaces[i].Transform, row.Transform.Parent);
            Assert.Equal(order[i].Name, row.nameText!.Text);
            Assert.Equal(i == 0, row.firstImage!.Object.ActiveSelf);
            Assert.Equal(i == 2, row.deadImage!.Object.ActiveSelf);
            // The player is tested before the eliminated place because the case (4, 2) puts both
            // on one row: it keeps the player's colours while its dead image shows. With 4 runners
            // the row at index 3 has the ordinary place colours.
            var expected = i == playerPlaceIndex ? sets.player.panelColor : i == 2 ? sets.dead.panelColor : sets.place.panelColor;
            Assert.Equal(expected, row.mainPanel!.Color);
        }
    }

    [Fact]
    public void ABonusLevel_ShowsNoRows()
    {
        using var f = new RaceFixture();
        f.Path("P0");
        var gm = f.Manager(levelType: GameManager.LevelType.Bonus);
        // A finisher is added directly, so the empty board comes from the bonus level type and not
        // from a lack of anyone to list.
        gm.finishedPlayers.Add(f.World.CreateObject("Runner"));
        UILeaderBoard? board = null;
        f.World.CreateObject("Canvas", c => board = LeaderRows.Board(f.World, c.Transform, 4));
        board!.Object.SetActive(true);
        Assert.Empty(board.Rows);
        Assert.All(board.infoPlaces, p => Assert.Equal(0, p.Transform.ChildCount));
    }

    [Fact]
    public void TheResultScreen_OpensWithItsRows_ThenMenuLeadsToTheMenuAndContinueToAnotherRace()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        world.Scenes.Add(GameScenes.Entry, static _ => { });
        world.Scenes.Add(GameScenes.Menu, static w => SceneTransition.Create(w));
        // Both race scenes build the same level data, so only the scene name tells them apart.
        world.Scenes.Add("lvl01", w => LevelSceneBuilder.Build(w, level));
        world.Scenes.Add("lvl02", w => LevelSceneBuilder.Build(w, level));
        RaceSceneHooks.Install(world, autoplay: false);
        // Scenes are numbered in the order they were added: entry 0, menu 1, lvl01 2. Adding
        // another scene before lvl01 would make this load the wrong one.
        world.LoadSceneNow(2);
        GameFixtures.RunUntilGameplay(world, Dt, 6f);
        var gm = GameManager.instance!;
        // The array is a snapshot, so the expected order holds even if the manager's list changes
        // during the race.
        var field = gm.players.ToArray();
        for (int i = 0; i < field.Length - 1; i++)
        {
            gm.PlayerArrived(field[i]);
        }

        // Covers the wait before game over and the panel's opening time, with 0.1 s to spare; with
        // less, IsOpen could be checked too early.
        GameFixtures.Run(world, GameManager.GameOverDelaySeconds + RaceHud.OpenSeconds + 0.1f, Dt);
        var panel = world.FindObjectOfType<GameOverPanel>()!;
        Assert.True(panel.IsOpen);
        var board = world.FindObjectOfType<UILeaderBoard>()!;
        Assert.Equal(field.Length, board.Rows.Count);
        Assert.Equal(field[0].Name, board.Rows[0].nameText!.Text);

        // The buttons are on screen and take a click: Menu goes behind the curtain, once.
        var ui = UiSystem.Of(world);
        var menu = world.FindObject(RaceHud.MenuButton)!.GetComponent<UiButton>()!;
        var at = menu.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.Same(menu, ui.SelectableAt(at));
        menu.Click();
        menu.Click();
        world.Frame(Dt);
        // One frame after the clicks the race scene is still active, because the change comes only
        // once the transition time has passed.
        Assert.Equal("lvl01", world.ActiveSceneName);
        GameFixtures.Run(world, LevelLoader.TransitionSeconds + 0.05f, Dt);
        Assert.Equal(GameScenes.Menu, world.ActiveSceneName);

        // Continue: a random race of the build's race range (lvl01 or lvl02).
        world.LoadScene("lvl01");
        world.Frame(Dt);
        GameFixtures.RunUntilGameplay(world, Dt, 6f);
        gm = GameManager.instance!;
        field = gm.players.ToArray();
        for (int i = 0; i < field.Length - 1; i++)
        {
            gm.PlayerArrived(field[i]);
        }

        GameFixtures.Run(world, GameManager.GameOverDelaySeconds + RaceHud.OpenSeconds + 0.1f, Dt);
        world.FindObject(RaceHud.ContinueButton)!.GetComponent<UiButton>()!.Click();
        GameFixtures.Run(world, LevelLoader.TransitionSeconds + 0.05f, Dt);
        // gm still refers to the manager of the race just left. The random pick may be lvl01
        // again, where the name alone would not show that a new scene was loaded.
        Assert.True(gm.IsDestroyed);
        Assert.StartsWith("lvl0", world.ActiveSceneName, StringComparison.Ordinal);
    }

    // Mid-race Esc pauses; the pause menu's Menu leaves for the menu behind the curtain, game time running again.
    [Fact]
    public void Escape_MidRace_Pauses_AndThePauseMenusMenuLeavesBehindTheCurtain()
    {
        using var world = new World();
        var level = LevelFileReader.ReadFile(LevelTestWorld.PathOf("lvl01.json"));
        world.Scenes.Add(GameScenes.Entry, static _ => { });
        world.Scenes.Add(GameScenes.Menu, static w => SceneTransition.Create(w));
        world.Scenes.Add("lvl01", w => LevelSceneBuilder.Build(w, level));
        RaceSceneHooks.Install(world, autoplay: false);
        world.LoadSceneNow(2);
        GameFixtures.RunUntilGameplay(world, Dt, 6f);

        // BeginFrame comes before each key change, so the press and the release belong to separate
        // input frames.
        world.Input.BeginFrame();
        world.Input.SetKey(Key.Escape, true);
        world.Frame(Dt);
        world.Input.BeginFrame();
        world.Input.SetKey(Key.Escape, false);
        world.Frame(Dt);
        Assert.False(world.QuitRequested);
        Assert.Equal("lvl01", world.ActiveSceneName);
        Assert.True(world.FindObjectOfType<PauseMenu>()!.IsOpen);
        Assert.Equal(0f, world.Time.TimeScale);

        world.FindObject(PauseMenu.MenuButton)!.GetComponent<UiButton>()!.Click();
        // The click comes while the time scale is 0, so the change of scene has to get through
        // from a paused game within these frames.
        GameFixtures.Run(world, LevelLoader.TransitionSeconds + 0.1f, Dt);
        Assert.Equal(GameScenes.Menu, world.ActiveSceneName);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
