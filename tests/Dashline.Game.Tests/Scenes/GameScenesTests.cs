/*
 * Runs the configured game without a window and checks its scenes as a whole: their order in the
 * build, the menus and their buttons, the services kept between scenes, the entry's way to the
 * menu and the choice of network mode. Configured sets up a World through DashlineGame, a scene is
 * loaded into it, and RunFor then plays frames so that curtains and loading can finish. Settings
 * that influence a scene go into the preference store before the world is built.
 */
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Net;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Services;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Scenes;

public class GameScenesTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The position in this list is the scene's index: menu is 1, lvl01 to lvl06 are 4 to 9, and
    /// bonus01 is 10. A scene inserted before these moves the ranges that the loader is checked
    /// against below.
    /// </summary>
    private static readonly string[] s_buildOrder =
    {
        "entry", "menu", "lobby", "leaderboard", "lvl01", "lvl02", "lvl03", "lvl04", "lvl05", "lvl06", "bonus01", "showcase", "empty", "online",
    };

    /// <summary>
    /// Headless by default, which without a network option makes the mode Online rather than
    /// leaving it to the machine the tests run on.
    /// </summary>
    private static World Configured(MemoryPreferenceStore? prefs = null, MemoryLog? log = null, bool headless = true, Dictionary<string, string>? gameOptions = null)
    {
        var world = new World(prefs: prefs, log: log);
        new DashlineGame().Configure(world, new HostOptions { Headless = headless, GameOptions = gameOptions ?? new() });
        return world;
    }

    /// <summary>
    /// Turns seconds into whole frames of 1/60 s: 1.5 gives 90 and 0.2 gives 12. Rounding matters
    /// because the division may land slightly below a whole number, and a plain cast would then
    /// lose a frame.
    /// </summary>
    private static void RunFor(World world, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
        {
            world.Input.BeginFrame();
            world.Frame(Dt);
        }
    }

    [Fact]
    public void TheBuild_ListsItsScenesByIndex_TheRaceRangeIsExactlyTheSixLevels_AndTheGameOpensOnTheEntry()
    {
        using var world = Configured();
        Assert.Equal(s_buildOrder, world.Scenes.Entries.Select(e => e.Name));

        var game = new DashlineGame();
        Assert.Equal(0, game.ResolveStartScene(world, null));
        Assert.Equal(1, game.ResolveStartScene(world, "menu"));
        Assert.Equal(4, game.ResolveStartScene(world, "lvl01"));
        // Text that is a number is taken as an index. Unknown names and indexes beyond the list
        // both give -1, as the next two lines show.
        Assert.Equal(3, game.ResolveStartScene(world, "3"));
        Assert.Equal(-1, game.ResolveStartScene(world, "lvl99"));
        Assert.Equal(-1, game.ResolveStartScene(world, "99"));

        // The loader is read through a static instance, which is there once a scene that creates
        // it has been loaded. Both ends of its ranges are inclusive: 4 to 9 makes six levels, 10
        // to 10 a single bonus level.
        world.LoadSceneNow(GameScenes.MenuIndex);
        var loader = LevelLoader.instance!;
        Assert.Equal((4, 9), (loader.raceScenes.first, loader.raceScenes.last));
        Assert.Equal((10, 10), (loader.bonusScenes.first, loader.bonusScenes.last));
    }

    [Theory]
    [InlineData("entry", new[] { EntryScene.PlayButton, EntryScene.LoginButton })]
    [InlineData("menu", new[] { MenuScene.PlayButton, MenuScene.LobbyButton, MenuScene.LeaderboardButton, MenuScene.OnlineButton, MenuScene.TitleButton })]
    [InlineData("lobby", new[] { LobbyScene.BackButton })]
    [InlineData("leaderboard", new[] { LeaderboardScene.BackButton })]
    public void EveryMenuScene_Builds_OpensItsCurtain_AndOffersItsButtonsClear(string scene, string[] buttons)
    {
        var log = new MemoryLog();
        using var world = Configured(log: log);
        world.LoadSceneNow(world.Scenes.IndexOf(scene));
        // Ninety frames give the curtain time to open; until then it could lie over the buttons
        // and fail the check at their centres.
        RunFor(world, 1.5);

        Assert.Equal(scene, world.ActiveSceneName);
        var ui = UiSystem.Of(world);
        foreach (string name in buttons)
        {
            var button = world.FindObject(name)!.GetComponent<UiButton>()!;
            Assert.True(button.Interactable, name);
            // Asks the UI what lies at the centre of the button. Getting the same button back
            // shows that no other selectable covers it, which Interactable alone would not tell.
            Assert.Same(button, ui.SelectableAt(button.GetComponent<UiRect>()!.ScreenRect.Center));
        }

        Assert.NotNull(ServicesManager.instance);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeptServices_AreMadeOnce_HoweverManyMenuScenesTheRunVisits()
    {
        using var world = Configured();
        // The menu comes up three times and a race level lies in between, so a service that was
        // created again on a later visit, or not carried through a level, would change the counts
        // below.
        foreach (string scene in new[] { "entry", "menu", "leaderboard", "menu", "lobby", "lvl01", "menu" })
        {
            world.LoadScene(scene);
            RunFor(world, 0.2);
        }

        Assert.Single(world.FindObjectsOfType<ServicesManager>());
        Assert.Single(world.FindObjectsOfType<CheckInternetConnection>());
        Assert.Single(world.FindObjectsOfType<SceneTransition>());
        Assert.Single(world.FindObjectsOfType<HouseAdBanner>());
    }

    [Fact]
    public void ARememberedLogin_GoesStraightOnToTheMenu_OthersPlayThroughTheCurtain()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PreferenceKeys.FacebookUserId, "1234");
        // The block disposes the first world before the second is created, because loaders and
        // services are reached through static instance members that both worlds would share.
        using (var remembered = Configured(prefs))
        {
            remembered.LoadSceneNow(GameScenes.EntryIndex);
            // One frame is enough here: a remembered login skips the curtain that the click
            // further down has to wait for.
            remembered.Frame(Dt);
            Assert.Equal(GameScenes.Menu, remembered.ActiveSceneName);
        }

        using var world = Configured();
        world.LoadSceneNow(GameScenes.EntryIndex);
        RunFor(world, 1.0);
        Assert.Equal(GameScenes.Entry, world.ActiveSceneName);
        world.FindObject(EntryScene.PlayButton)!.GetComponent<UiButton>()!.Click();
        // Stops 0.1 s before the transition ends, where the entry must still be active. The 0.2 s
        // that follow end 0.1 s after it.
        RunFor(world, LevelLoader.TransitionSeconds - 0.1);
        Assert.Equal(GameScenes.Entry, world.ActiveSceneName);
        RunFor(world, 0.2);
        Assert.Equal(GameScenes.Menu, world.ActiveSceneName);
    }

    [Fact]
    public void TheMenusVideoButton_WorksOnlyWhileAVideoHasLoaded()
    {
        var prefs = new MemoryPreferenceStore();
        // A fill rate of 100 is set so that the video's arrival is not left to chance.
        prefs.SetInt(PreferenceKeys.AdsFillRate, 100);
        using var world = Configured(prefs);
        world.LoadSceneNow(GameScenes.MenuIndex);
        world.Frame(Dt);
        var video = world.FindObject(MenuScene.VideoButton)!.GetComponent<UiButton>()!;
        Assert.False(video.Interactable);
        Assert.Equal(RewardedVideoButton.WaitingText, MenuUi.LabelOf(video)!.Text);

        // Dividing by 1000.0 keeps the fraction of a second that a whole-number division would cut
        // off; 0.1 s is added as a margin.
        RunFor(world, HouseAds.DefaultLoadMilliseconds / 1000.0 + 0.1);
        Assert.True(video.Interactable);
        Assert.Equal(RewardedVideoButton.ReadyText, MenuUi.LabelOf(video)!.Text);
    }

    /// <summary>
    /// The rows follow the order of precedence. An option wins over headless and over the setting;
    /// without one, headless gives Online; then the stored setting counts. A setting that names no
    /// mode, such as "sometimes", is treated like none and gives Auto.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, NetworkMode.Online)]
    [InlineData("offline", null, true, NetworkMode.Offline)]
    [InlineData(null, "offline", false, NetworkMode.Offline)]
    [InlineData("online", "offline", false, NetworkMode.Online)]
    [InlineData(null, null, false, NetworkMode.Auto)]
    [InlineData(null, "sometimes", false, NetworkMode.Auto)]
    public void TheNetworkMode_IsTheOption_ElseOnlineHeadless_ElseTheSetting_ElseTheMachines(string? option, string? setting, bool headless, NetworkMode expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (setting is not null)
        {
            prefs.SetString(PreferenceKeys.NetworkMode, setting);
        }

        // The world is not configured here, since NetworkModeFor needs just its preferences and
        // the host options.
        using var world = new World(prefs: prefs);
        var options = new HostOptions { Headless = headless };
        if (option is not null)
        {
            options.GameOptions = new Dictionary<string, string> { [DashlineGame.NetworkOption] = option };
        }

        Assert.Equal(expected, DashlineGame.NetworkModeFor(world, options));
    }
}
