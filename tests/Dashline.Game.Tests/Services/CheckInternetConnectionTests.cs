/*
 * Follows one CheckInternetConnection through a network that is switched off and on by hand. The
 * menu scene creates it through GameServices, and it then lives on across scene loads with its
 * panel. The steps build on each other: loss and return in the menu, loss in a level, then a load
 * of the bonus scene while the network is still down.
 */
using Dashline.Engine.Net;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Services;

public class CheckInternetConnectionTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void LosingTheNetwork_InTheMenuShowsThePanel_InALevelAlsoGoesBackToTheMenu_AndThePanelHidesWhenItReturns()
    {
        var network = new ForcedNetworkReachability(true);
        using var world = new World { Network = network };
        // Scenes are numbered in the order they are added, so Entry has to come before Menu for
        // MenuIndex to reach the menu.
        world.Scenes.Add(GameScenes.Entry, static _ => { });
        world.Scenes.Add(GameScenes.Menu, static w => GameServices.Ensure(w));
        world.Scenes.Add(GameScenes.Lobby, static _ => { });
        world.Scenes.Add(GameScenes.Leaderboard, static _ => { });
        world.Scenes.Add("lvl01", static _ => { });
        world.Scenes.Add("bonus01", static _ => { });
        world.LoadSceneNow(GameScenes.MenuIndex);
        var check = world.FindObjectOfType<CheckInternetConnection>()!;
        world.Frame(Dt);
        Assert.False(check.gobject!.ActiveSelf);

        network.IsReachable = false;
        world.Frame(Dt);
        world.Frame(Dt);
        Assert.True(check.gobject.ActiveSelf);
        Assert.Equal(GameScenes.Menu, world.ActiveSceneName);

        network.IsReachable = true;
        world.Frame(Dt);
        Assert.False(check.gobject.ActiveSelf);

        // Into a level; the check came along with its panel.
        world.LoadScene("lvl01");
        world.Frame(Dt);
        world.Frame(Dt);
        Assert.Equal("lvl01", world.ActiveSceneName);
        Assert.Same(check, world.FindObjectOfType<CheckInternetConnection>());

        network.IsReachable = false;
        world.Frame(Dt);
        Assert.Equal(GameScenes.Menu, world.ActiveSceneName);
        Assert.True(check.gobject.ActiveSelf);

        // The bonus level's name does not begin with "lvl": the check leaves it alone.
        world.LoadScene("bonus01");
        world.Frame(Dt);
        world.Frame(Dt);
        Assert.Equal("bonus01", world.ActiveSceneName);
        // The menu was built twice by now, each time calling Ensure, yet there is still only one
        // check.
        Assert.Single(world.FindObjectsOfType<CheckInternetConnection>());
    }
}
