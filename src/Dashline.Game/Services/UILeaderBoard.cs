using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The result screen's rows: on creation it makes one row (a copy of <see cref="leaderInfoTemplate"/>) under each of
/// <see cref="infoPlaces"/>, in place order, for as many finishers as the race manager lists (the runner left last
/// included): place i + 1, the runner's name, the third row eliminated whatever the number of rows, the player's row
/// in the player's colours. A bonus level shows no rows. It reads the finishers when it is created, so its object is
/// first switched on with the result screen, after the race has ended.
/// </summary>
public sealed class UILeaderBoard : Component
{
    /// <summary>The row template; carries a <see cref="UILeaderInfo"/>.</summary>
    public Template? leaderInfoTemplate;

    /// <summary>One parent per row, in place order.</summary>
    public List<SceneObject> infoPlaces = new();

    /// <summary>The rows made, in place order.</summary>
    public List<UILeaderInfo> Rows { get; } = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.levelType == GameManager.LevelType.Bonus || leaderInfoTemplate is null)
        {
            return;
        }

        for (int i = 0; i < infoPlaces.Count && i < gm.finishedPlayers.Count; i++)
        {
            var finisher = gm.finishedPlayers[i];
            var row = World.Instantiate(leaderInfoTemplate, infoPlaces[i].Transform).GetComponent<UILeaderInfo>();
            if (row is null)
            {
                Log.Warn("The result row template carries no UILeaderInfo; the result screen shows no rows.");
                return;
            }

            row.SetLeaderInfo(i + 1, finisher.Name, i == 2, finisher.CompareTag(Tags.Player));
            Rows.Add(row);
        }
    }
}
