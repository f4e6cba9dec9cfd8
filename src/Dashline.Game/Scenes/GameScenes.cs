using Dashline.Engine.Scenes;

/// <summary>
/// The game's scene list by build index: 0 the entry scene, 1 the menu, 2 the match lobby, 3 the leaderboard, then
/// the race levels (names beginning with "lvl"), the bonus level, the showcase and the empty scene (and the online
/// run when the build has it). Scene changes go by these indices.
/// </summary>
public static class GameScenes
{
    /// <summary>The entry scene's name.</summary>
    public const string Entry = "entry";

    /// <summary>The menu's name.</summary>
    public const string Menu = "menu";

    /// <summary>The match lobby's name.</summary>
    public const string Lobby = "lobby";

    /// <summary>The leaderboard scene's name.</summary>
    public const string Leaderboard = "leaderboard";

    /// <summary>The online run's name, when the build has one.</summary>
    public const string Online = "online";

    /// <summary>The empty scene's name (measurements).</summary>
    public const string Empty = "empty";

    /// <summary>Build index of the entry scene.</summary>
    public const int EntryIndex = 0;

    /// <summary>Build index of the menu.</summary>
    public const int MenuIndex = 1;

    /// <summary>Build index of the match lobby.</summary>
    public const int LobbyIndex = 2;

    /// <summary>Build index of the leaderboard scene.</summary>
    public const int LeaderboardIndex = 3;

    /// <summary>What the names of the race scenes begin with (the offline check relies on it too).</summary>
    public const string RacePrefix = "lvl";

    /// <summary>What the names of the bonus scenes begin with.</summary>
    public const string BonusPrefix = "bonus";

    /// <summary>True for a race scene's name ("lvl01").</summary>
    public static bool IsRace(string sceneName) => sceneName.StartsWith(RacePrefix, StringComparison.Ordinal);

    /// <summary>The build indices of the scenes whose names begin with <paramref name="prefix"/>, first to last; (-1, -1) when there are none.</summary>
    public static LevelLoader.Range RangeOf(SceneList scenes, string prefix)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        int first = -1;
        int last = -1;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes.Entries[i].Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                first = first < 0 ? i : first;
                last = i;
            }
        }

        return new LevelLoader.Range(first, last);
    }
}
