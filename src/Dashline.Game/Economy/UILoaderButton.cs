using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The operations the menus' navigation buttons are bound to: start a race, open the match lobby, the leaderboard,
/// the entry scene or the online run. Races and levels go through the scene's <see cref="LevelLoader"/> (with the
/// transition); the others load at once. Refusals (too few coins, no connection, no loader) are silent to the player.
/// </summary>
public sealed class UILoaderButton : Component
{
    /// <summary>The coins a player needs to enter the match lobby (the lobby's stake).</summary>
    public const int LobbyEntryCoins = 30;

    /// <summary>Logs <paramref name="level"/>, then loads that build index through the scene's loader.</summary>
    public void LoadLevel(int level)
    {
        Log.Info($"Loading level {level}.");
        if (Loader() is { } loader)
        {
            loader.LoadLevel(level);
        }
    }

    /// <summary>Starts a random race through the scene's loader.</summary>
    public void LoadGame() => Loader()?.LoadGame();

    /// <summary>
    /// Goes on after a race through the scene's loader: into the bonus level once after a level-up
    /// (<see cref="BonusInvite"/>), otherwise a random race.
    /// </summary>
    public void ContinueAfterRace()
    {
        if (Loader() is { } loader)
        {
            BonusInvite.Continue(World, loader);
        }
    }

    /// <summary>Opens the match lobby at once, if the stored balance covers the stake and the device has a connection.</summary>
    public void ShowConnectionWindow()
    {
        if (Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log) < LobbyEntryCoins)
        {
            return;
        }

        if (!World.Network.IsReachable)
        {
            return;
        }

        World.LoadScene(GameScenes.LobbyIndex);
    }

    /// <summary>Loads the leaderboard scene at once.</summary>
    public void ShowLeaderBoard() => World.LoadScene(GameScenes.LeaderboardIndex);

    /// <summary>Loads the entry scene at once; no saved data is cleared.</summary>
    public void ResetGame() => World.LoadScene(GameScenes.EntryIndex);

    /// <summary>Loads the online run at once, when the build has one; false (nothing happens) when it has not.</summary>
    public bool LoadOnlineRun()
    {
        int index = World.Scenes.IndexOf(GameScenes.Online);
        if (index < 0)
        {
            return false;
        }

        World.LoadScene(index);
        return true;
    }

    private LevelLoader? Loader()
    {
        var loader = LevelLoader.instance;
        if (loader is null)
        {
            Log.Warn($"Scene '{World.ActiveSceneName}' has no level loader; the button does nothing.");
        }

        return loader;
    }
}
