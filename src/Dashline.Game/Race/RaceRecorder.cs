using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Keeps the player's records of a race level (<see cref="PlayerRecords"/>): it notes the start of the race and the
/// physics step in which the player's runner is first seen past the finish line, and when the race ends it records
/// the place, the win and the time (none when the player was ranked last without crossing). Bonus levels are not
/// recorded. Reads the live race manager, so it needs no wiring.
/// </summary>
public sealed class RaceRecorder : Component
{
    private double _startedAt = double.NaN;
    private double _crossedAt = double.NaN;
    private bool _recorded;

    /// <summary>The result recorded at the end of the race, or null before.</summary>
    public RaceResult? Recorded { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        GameManager.OnStart += RaceStarted;
        GameManager.OnGameOver += RaceOver;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        GameManager.OnStart -= RaceStarted;
        GameManager.OnGameOver -= RaceOver;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (double.IsNaN(_crossedAt) && !double.IsNaN(_startedAt) && GameManager.instance is { } gm && PlayerCrossed(gm))
        {
            _crossedAt = Time.Time;
        }
    }

    // The player's runner is past the line once it is among the finishers and no longer on the track (the runner
    // ranked last at the end stays on the track).
    private static bool PlayerCrossed(GameManager gm)
    {
        for (int i = 0; i < gm.finishedPlayers.Count; i++)
        {
            var runner = gm.finishedPlayers[i];
            if (runner.CompareTag(Tags.Player))
            {
                return !gm.players.Contains(runner);
            }
        }

        return false;
    }

    private void RaceStarted() => _startedAt = Time.Time;

    private void RaceOver()
    {
        var gm = GameManager.instance;
        if (_recorded || gm is null || gm.levelType != GameManager.LevelType.Race)
        {
            return;
        }

        _recorded = true;
        if (double.IsNaN(_crossedAt) && PlayerCrossed(gm))
        {
            // Crossing and the end of the race came in the same step.
            _crossedAt = Time.Time;
        }

        Recorded = new RaceResult
        {
            level = World.ActiveSceneName,
            place = gm.PlayerPlace,
            runners = gm.finishedPlayers.Count,
            won = gm.playerWon,
            time = double.IsNaN(_crossedAt) || double.IsNaN(_startedAt) ? -1 : (int)Math.Round((_crossedAt - _startedAt) * 1000.0),
        };
        PlayerRecords.Record(Prefs, Log, Recorded);
    }
}
