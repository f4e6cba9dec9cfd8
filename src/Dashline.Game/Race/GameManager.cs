using System.Collections;
using Dashline.Engine.Paths;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The manager of one level scene: finds the race paths, creates the runners, counts the start in and hands each
/// runner its path. It owns the two level-wide notifications <see cref="OnStart"/> and <see cref="OnGameOver"/>.
/// Exactly one manager is live at a time, reached through <see cref="instance"/>.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Length of the start countdown, in seconds of game time.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>The character a fresh install races with, as its market id.</summary>
    public const int DefaultCharacterId = 6;

    /// <summary>Seconds between the end of a race and its sting, panel and reward.</summary>
    public const float GameOverDelaySeconds = 2f;

    /// <summary>The coins first place pays.</summary>
    public const int FirstPlaceReward = 65;

    /// <summary>The coins second place pays.</summary>
    public const int SecondPlaceReward = 25;

    private static readonly WaitForSeconds s_countdownWait = new(CountdownSeconds);
    private static readonly WaitForSeconds s_gameOverWait = new(GameOverDelaySeconds);

    // Per thread: two worlds raced on two threads each have their own manager and notifications.
    [ThreadStatic]
    private static StartAction? t_onStart;
    [ThreadStatic]
    private static GameOverAction? t_onGameOver;

    /// <summary>Market id of a playable character → index into <see cref="characterObjects"/>.</summary>
    public Dictionary<int, int> characterIdMap = new();

    /// <summary>The playable characters, indexed through <see cref="characterIdMap"/>; six entries in a race scene.</summary>
    public List<Template> characterObjects = new();

    /// <summary>The crowd of a bonus level, created instead of the race field.</summary>
    public Template? playerBonusTemplate;

    /// <summary>The AI runner templates; drawn at random (repeats allowed) for every path after the player's.</summary>
    public List<Template> enemys = new();

    /// <summary>The sound manager of the level, copied into the scene on creation when set.</summary>
    public Template? soundManager;

    /// <summary>Race paths not handed out yet, in scene order; never holds a path named "Event Path".</summary>
    public List<SplinePath> pathList = new();

    /// <summary>The runners still on the track, in creation order (the player's first in a race).</summary>
    public List<SceneObject> players = new();

    /// <summary>The pot of the match lobby that started this race (first place wins it in place of 65); 0 for any other race.</summary>
    public int lobbyPot;

    /// <summary>The runners that crossed the finish, in finishing order.</summary>
    public List<SceneObject> finishedPlayers = new();

    /// <summary>True once the player's runner won the race.</summary>
    public bool playerWon;

    /// <summary>True once the race ended without a win.</summary>
    public bool playerLost;

    /// <summary>True once the finish of a bonus level was reached.</summary>
    public bool bonusFinished;

    /// <summary><see cref="GameState.Pause"/> until the countdown ends, <see cref="GameState.Gameplay"/> until the game is over.</summary>
    public GameState gameState = GameState.Pause;

    /// <summary>Whether this scene is a race or a bonus level.</summary>
    public LevelType levelType = LevelType.Race;

    private bool _duplicate;
    private double _countdownEnd = double.NaN;

    /// <summary>Takes no arguments; fired once per level when the countdown ends.</summary>
    public delegate void StartAction();

    /// <summary>Takes no arguments; fired once per level when the game is over.</summary>
    public delegate void GameOverAction();

    /// <summary>
    /// Fired once per level, <see cref="CountdownSeconds"/> after the runners were created. Subscribers are called in
    /// subscription order; removing a subscription removes its last match. Each thread has its own subscribers.
    /// </summary>
    public static event StartAction? OnStart
    {
        add => t_onStart += value;
        remove => t_onStart -= value;
    }

    /// <summary>
    /// Fired once per level when the game is over; runners stop (and in a bonus level dance). Each thread has its own
    /// subscribers.
    /// </summary>
    public static event GameOverAction? OnGameOver
    {
        add => t_onGameOver += value;
        remove => t_onGameOver -= value;
    }

    /// <summary>The game state of a level.</summary>
    public enum GameState
    {
        /// <summary>Runners stand: before the countdown ends and after the game is over.</summary>
        Pause = 0,

        /// <summary>The race is on.</summary>
        Gameplay = 1,
    }

    /// <summary>The kind of level a scene is.</summary>
    public enum LevelType
    {
        /// <summary>The player's runner against AI runners, one runner per path.</summary>
        Race = 0,

        /// <summary>A crowd of runners driven together.</summary>
        Bonus = 1,
    }

    /// <summary>
    /// The live manager of this thread, or null when none is (a manager stops counting once its object is destroyed).
    /// </summary>
    public static GameManager? instance => SceneInstance<GameManager>.Live;

    /// <summary>Seconds left on the start countdown; 0 before it began and once it is over.</summary>
    public float CountdownRemaining
    {
        get
        {
            if (double.IsNaN(_countdownEnd) || gameState != GameState.Pause || IsDestroyed)
            {
                return 0f;
            }

            return (float)Math.Max(0.0, _countdownEnd - Time.Time);
        }
    }

    /// <summary>True once the countdown has begun, that is once the runners exist.</summary>
    public bool CountdownStarted => !double.IsNaN(_countdownEnd);

    /// <summary>True once the level has ended.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The coins a bonus level paid (runners left × level), once it has ended; null before and in a race.</summary>
    public int? BonusPayout { get; private set; }

    /// <summary>The player's 1-based place in <see cref="finishedPlayers"/> (the first runner tagged "Player"); 0 when not ranked.</summary>
    public int PlayerPlace
    {
        get
        {
            for (int i = 0; i < finishedPlayers.Count; i++)
            {
                if (finishedPlayers[i].CompareTag(Tags.Player))
                {
                    return i + 1;
                }
            }

            return 0;
        }
    }

    /// <summary>
    /// Hands a race path to a runner, chosen at random among those left. In a race the path leaves the list, so no
    /// two runners share one; in a bonus level it stays. Null when no path is left.
    /// </summary>
    public SplinePath? GetAPath()
    {
        if (pathList.Count == 0)
        {
            return null;
        }

        int index = Random.Range(0, pathList.Count);
        var path = pathList[index];
        if (levelType == LevelType.Race)
        {
            pathList.RemoveAt(index);
        }

        return path;
    }

    /// <summary>
    /// Records that <paramref name="runner"/> crossed the finish. In a race it moves from <see cref="players"/> to
    /// <see cref="finishedPlayers"/>; the player wins by crossing while at least two other runners still run. When
    /// one runner is left it is ranked last (it stays on the track) and the race ends. A bonus level ends at its
    /// first arrival. A runner is never listed twice: one ranked last that crosses after the end only leaves
    /// <see cref="players"/>.
    /// </summary>
    public void PlayerArrived(SceneObject runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (levelType == LevelType.Bonus)
        {
            if (bonusFinished)
            {
                return;
            }

            bonusFinished = true;
            finishedPlayers.Add(runner);
            players.Remove(runner);
            StartGameOver();
            return;
        }

        if (finishedPlayers.Contains(runner))
        {
            players.Remove(runner);
            return;
        }

        players.Remove(runner);
        finishedPlayers.Add(runner);
        if (runner.CompareTag(Tags.Player) && players.Count >= 2 && !playerLost)
        {
            playerWon = true;
        }

        if (players.Count > 1)
        {
            return;
        }

        if (players.Count == 1)
        {
            finishedPlayers.Add(players[0]);
        }

        if (!playerWon)
        {
            playerLost = true;
        }

        StartGameOver();
    }

    /// <summary>
    /// Ends the level: the camera target is cleared, the state goes from <see cref="GameState.Gameplay"/> back to
    /// <see cref="GameState.Pause"/> and the game-over sequence runs (in a race: adverts, <see cref="OnGameOver"/>,
    /// progress saved on a win, 2 s, the win or lose sting, the game-over panel, the reward). Outside
    /// <see cref="GameState.Gameplay"/> it does nothing, so the level ends once, and a call during the countdown
    /// (a finish contact, a crowd that is already empty) ends nothing.
    /// </summary>
    public void StartGameOver()
    {
        if (gameState != GameState.Gameplay)
        {
            return;
        }

        CameraController.instance?.SetTarget(null);
        gameState = GameState.Pause;
        IsOver = true;
        Log.Info($"Game over: {finishedPlayers.Count} runner(s) finished.");
        StartSequence(levelType == LevelType.Bonus ? BonusGameOver() : GameOver());
    }

    /// <summary>The coins a race pays for a 1-based <paramref name="place"/>: 65 for first, 25 for second, else none.</summary>
    public static int RewardFor(int place) => place switch
    {
        1 => FirstPlaceReward,
        2 => SecondPlaceReward,
        _ => 0,
    };

    /// <summary>What this race pays for a 1-based <paramref name="place"/>: a lobby race's first place wins its pot.</summary>
    public int RewardForPlace(int place) => place == 1 && lobbyPot > 0 ? lobbyPot : RewardFor(place);

    /// <inheritdoc />
    protected override void Awake()
    {
        // A second manager in the scene: its object goes, but the rest of its creation step still runs.
        _duplicate = !SceneInstance<GameManager>.Claim(this);
        if (!_duplicate)
        {
            lobbyPot = Multiplayer.Networking.LobbyPot.Of(World).Claim();
        }

        FindPaths();
        if (soundManager is not null)
        {
            World.Instantiate(soundManager);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_duplicate)
        {
            return;
        }

        FillCharacterIdMap();
        if (levelType == LevelType.Bonus)
        {
            BonusInvite.Redeem(World);
        }

        InitializeAdvertising();
        StartSequence(StartGame());
    }

    /// <inheritdoc />
    protected override void OnDestroy() => SceneInstance<GameManager>.Release(this);

    /// <summary>Maps a stored "selectedCharacter" id to an index into <see cref="characterObjects"/>; -1 when unknown.</summary>
    internal int CharacterIndexFor(int marketId)
    {
        if (characterIdMap.TryGetValue(marketId, out int index) && index >= 0 && index < characterObjects.Count)
        {
            return index;
        }

        return -1;
    }

    private void FindPaths()
    {
        var found = new List<SplinePath>();
        World.FindObjectsOfType(found);
        for (int i = 0; i < found.Count; i++)
        {
            if (!string.Equals(found[i].Object.Name, EventPath, StringComparison.Ordinal))
            {
                pathList.Add(found[i]);
            }
        }
    }

    private void FillCharacterIdMap()
    {
        for (int slot = 0; slot < CharacterIds.BySlot.Count; slot++)
        {
            characterIdMap[CharacterIds.BySlot[slot]] = slot;
        }
    }

    // Every race scene asks for a fresh interstitial and rewarded video; a level runs fine without advertising.
    private static void InitializeAdvertising()
    {
        if (ServicesManager.instance is { } services)
        {
            services.InitializeAdmob();
            services.InitializeSecondNetworkAds();
        }
    }

    // The interstitial of a level's end: without a services manager, or with "noAds" set, there is none, and one
    // that has not finished loading is skipped; the sequence goes straight on either way.
    private void ShowInterstitial()
    {
        if (ServicesManager.instance is { } services && Prefs.ReadInt(PreferenceKeys.NoAds, 0, Log) == 0)
        {
            services.ShowInterstitialAdmob();
            services.ShowInterstitialSecondNetworkAds();
        }
    }

    private IEnumerator GameOver()
    {
        ShowInterstitial();
        t_onGameOver?.Invoke();
        if (playerWon)
        {
            SavePlayerProgress();
        }

        yield return s_gameOverWait;
        var sounds = SoundManager.instance;
        sounds?.PlaySound(playerWon ? sounds.win : sounds.lost);
        var hud = UIManager.instance;
        hud?.GameOver();
        int reward = RewardForPlace(PlayerPlace);
        if (reward > 0)
        {
            if (hud is not null)
            {
                hud.AddCoin(reward);
            }
            else
            {
                // A race without a HUD still pays, as the HUD's counter would have.
                UICoinsDisplay.StoreWin(World, reward);
            }
        }
    }

    private IEnumerator BonusGameOver()
    {
        ShowInterstitial();

        // Every runner of the crowd stops, then dances.
        t_onGameOver?.Invoke();
        int left = BonusCharacterController.instance?.bonusCharacters.Count ?? 0;
        // A player who never levelled up is at level 1, as the level bar shows, so a new player's crowd pays too.
        int payout = left * PlayerLevel.Read(Prefs, Log);
        BonusPayout = payout;

        // Stored once, at once, by exactly its amount; the HUD counter then counts it up while the crowd dances.
        var hud = UIManager.instance;
        if (hud is not null)
        {
            hud.AddBonusCoins(payout);
        }
        else
        {
            UICoinsDisplay.StorePayout(World, payout);
        }

        int coins = Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log);
        Log.Info($"Bonus over: {left} runner(s) left, {payout} coin(s) paid, balance {coins}.");
        yield return s_gameOverWait;
        var sounds = SoundManager.instance;
        sounds?.PlaySound(coins < 1 ? sounds.lost : sounds.win);
        hud?.GameOver();
    }

    // After a won race: one more win in the level; enough wins (level / 2 + 1) make the next level, which also earns a
    // visit to the bonus level. Flushed at once.
    private void SavePlayerProgress()
    {
        int completed = Prefs.ReadInt(PreferenceKeys.LevelsCompleted, 0, Log) + 1;
        Prefs.SetInt(PreferenceKeys.LevelsCompleted, completed);
        int level = PlayerLevel.Read(Prefs, Log);
        if (level / 2 < completed)
        {
            Prefs.SetInt(PreferenceKeys.PlayerLevel, level + 1);
            Prefs.SetInt(PreferenceKeys.LevelsCompleted, 0);
            BonusInvite.Earn(World);
            Log.Info($"Level up: level {level + 1}.");
        }

        Prefs.Flush();
    }

    private IEnumerator StartGame()
    {
        SpawnPlayers();
        _countdownEnd = Time.Time + CountdownSeconds;
        yield return s_countdownWait;
        gameState = GameState.Gameplay;
        Log.Info($"Race started: {players.Count} runner(s).");
        t_onStart?.Invoke();
    }

    private void SpawnPlayers()
    {
        if (levelType == LevelType.Bonus)
        {
            if (playerBonusTemplate is null)
            {
                Log.Warn("Bonus level without a crowd template; nobody runs.");
                return;
            }

            players.Add(World.Instantiate(playerBonusTemplate));
            return;
        }

        int pathCount = pathList.Count;
        SpawnPlayerRunner();
        for (int k = pathCount - 1; k >= 1; k--)
        {
            if (enemys.Count == 0)
            {
                Log.Warn($"No AI runner templates for {k} more path(s); the race runs with fewer runners.");
                break;
            }

            var enemy = World.Instantiate(enemys[Random.Range(0, enemys.Count)]);

            // The tag changes only now, so the copy's own creation step still saw the template's tag.
            enemy.Tag = Tags.Enemy;
            enemy.Name = Prefs.ReadString(PreferenceKeys.EnemyName(k), "New Player", Log);
            players.Add(enemy);
        }
    }

    private void SpawnPlayerRunner()
    {
        int id = Prefs.ReadInt(PreferenceKeys.SelectedCharacter, DefaultCharacterId, Log);
        int index = CharacterIndexFor(id);
        if (index < 0)
        {
            index = CharacterIndexFor(DefaultCharacterId);
            Log.Warn($"Stored character id {id} is unknown; racing with the default character.");
            if (index < 0)
            {
                Log.Error("The level has no playable character templates; nobody runs for the player.");
                return;
            }
        }

        var player = World.Instantiate(characterObjects[index]);
        CameraController.instance?.SetTarget(player.Transform);
        players.Add(player);
    }
}
