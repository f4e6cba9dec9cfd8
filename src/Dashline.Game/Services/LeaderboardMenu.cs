using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Levels;

/// <summary>
/// The leaderboard scene's list. There is no online leaderboard: the scene shows the player's own records instead
/// (<see cref="PlayerRecords"/>), one <see cref="LeaderboardEntry"/> per race level (best place, races, wins, best
/// time) and one per recent result, newest first. <see cref="Back"/> goes to the entry scene, which goes on to the
/// menu when a login is remembered. Scrolling, filters and sharing have nothing to do here.
/// </summary>
public sealed class LeaderboardMenu : Component
{
    /// <summary>The statistic of the per-level rows.</summary>
    public const string LevelsStatistic = "levels";

    /// <summary>The statistic of the recent results.</summary>
    public const string RecentStatistic = "recent";

    /// <summary>Rows shown so far.</summary>
    public int _entries;

    /// <summary>Whether more rows could be loaded (true at creation).</summary>
    public bool _canLoadMoreEntries = true;

    /// <summary>The scroll view (none on the desktop).</summary>
    public SceneObject? _scrollRect;

    /// <summary>The filter slider (none on the desktop).</summary>
    public SceneObject? _filterSlider;

    /// <summary>The row template of the recent results.</summary>
    public Template? _entryTemplate;

    /// <summary>The parent of the recent results' rows.</summary>
    public SceneObject? _leaderboardEntryParent;

    /// <summary>The scroll bar (none on the desktop).</summary>
    public SceneObject? _leaderboardScrollbar;

    /// <summary>The most recent results shown.</summary>
    public int _maxResultsCount = PlayerRecords.RecentCount;

    /// <summary>The row template of the levels.</summary>
    public Template? _levelEntryTemplate;

    /// <summary>The parent of the levels' rows.</summary>
    public SceneObject? _levelEntryParent;

    /// <summary>Shown instead of the recent results before the first race.</summary>
    public SceneObject? _emptyNotice;

    /// <summary>Rows of the recent results per column.</summary>
    public int _rowsPerColumn = 10;

    /// <summary>The level rows made, in build order.</summary>
    public List<LeaderboardEntry> LevelRows { get; } = new();

    /// <summary>The recent-result rows made, newest first.</summary>
    public List<LeaderboardEntry> RecentRows { get; } = new();

    /// <summary>
    /// Fills the rows of <paramref name="statisticName"/> ("levels" or "recent") from the player's records, the
    /// recent ones from <paramref name="startPosition"/> on; <paramref name="friendsOnly"/> changes nothing (there is
    /// only the player).
    /// </summary>
    public void GetLeaderboard(string statisticName, bool friendsOnly, int startPosition)
    {
        if (statisticName == LevelsStatistic)
        {
            FillLevels();
        }
        else if (statisticName == RecentStatistic)
        {
            FillRecent(Math.Max(0, startPosition));
        }
    }

    /// <summary>Removes the recent-result rows.</summary>
    public void ClearLeaderboard()
    {
        for (int i = 0; i < RecentRows.Count; i++)
        {
            World.Destroy(RecentRows[i].Object);
        }

        RecentRows.Clear();
        _entries = 0;
    }

    /// <summary>Nothing to scroll.</summary>
    public void OnScrollbarValueChanged(float value)
    {
    }

    /// <summary>No filters.</summary>
    public void OnFilterChanged(int value)
    {
    }

    /// <summary>Nothing to share.</summary>
    public void Share()
    {
    }

    /// <summary>Loads the entry scene at once.</summary>
    public void Back() => World.LoadScene(GameScenes.EntryIndex);

    /// <inheritdoc />
    protected override void Start()
    {
        GetLeaderboard(LevelsStatistic, false, 0);
        GetLeaderboard(RecentStatistic, false, 0);
    }

    private void FillLevels()
    {
        if (_levelEntryTemplate is null || _levelEntryParent is null)
        {
            return;
        }

        var races = GameScenes.RangeOf(World.Scenes, GameScenes.RacePrefix);
        int count = races.first < 0 ? 0 : races.last - races.first + 1;
        for (int i = 0; i < count; i++)
        {
            string level = World.Scenes.Entries[races.first + i].Name;
            var record = PlayerRecords.Read(Prefs, Log, level);
            var row = World.Instantiate(_levelEntryTemplate, _levelEntryParent.Transform).GetComponent<LeaderboardEntry>()!;
            Place(row, i, 0, count, 1);
            if (record.BestPlace > 0)
            {
                row.SetUserPosition(record.BestPlace);
            }
            else if (row.userPositionText is not null)
            {
                row.userPositionText.Text = "\u2013";
            }

            row.SetUserName(LevelTitles.Of(World, level));
            row.SetUserScore(record.Races == 0
                ? "not raced yet"
                : $"{Count(record.Races, "race")} \u00B7 {Count(record.Wins, "win")} \u00B7 best {PlayerRecords.FormatTime(record.BestTime)}");
            LevelRows.Add(row);
        }
    }

    private void FillRecent(int start)
    {
        ClearLeaderboard();
        var recent = PlayerRecords.ReadRecent(Prefs, Log);
        _emptyNotice?.SetActive(recent.Count == 0);
        if (_entryTemplate is null || _leaderboardEntryParent is null)
        {
            return;
        }

        int columns = Math.Max(1, (int)Math.Ceiling(_maxResultsCount / (double)Math.Max(1, _rowsPerColumn)));
        for (int i = start; i < recent.Count && RecentRows.Count < _maxResultsCount; i++)
        {
            var result = recent[i];
            var row = World.Instantiate(_entryTemplate, _leaderboardEntryParent.Transform).GetComponent<LeaderboardEntry>()!;
            int n = RecentRows.Count;
            Place(row, n % _rowsPerColumn, n / _rowsPerColumn, _rowsPerColumn, columns);
            if (result.place > 0)
            {
                row.SetUserPosition(result.place);
            }
            else if (row.userPositionText is not null)
            {
                row.userPositionText.Text = "\u2013";
            }

            row.SetUserName(LevelTitles.Of(World, result.level) + (result.won ? " \u00B7 won" : string.Empty));
            row.SetUserScore(result.time > 0 ? PlayerRecords.FormatTime(result.time) : "no finish");
            RecentRows.Add(row);
        }

        _entries = RecentRows.Count;
        _canLoadMoreEntries = start + _entries < recent.Count;
    }

    // Row r of column c in a grid of the given size over the parent, with a small gap.
    private static void Place(LeaderboardEntry row, int r, int c, int rows, int columns)
    {
        var rect = row.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        float top = 1f - ((float)r / rows);
        float bottom = 1f - ((float)(r + 1) / rows);
        float left = (float)c / columns;
        float right = (float)(c + 1) / columns;
        rect.Set(new Vector2(left, bottom), new Vector2(right, top), new Vector2(6f, 4f), new Vector2(-6f, -4f));
    }

    private static string Count(int n, string word) => NumberText.Of(n) + " " + word + (n == 1 ? string.Empty : "s");
}
