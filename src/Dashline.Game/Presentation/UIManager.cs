using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The race HUD's owner: it gives every runner a <see cref="Tracker"/> on the HUD strip when the runner is created,
/// opens the game-over panel when the level ends, and counts a race reward up on the HUD coin counter. The first live
/// one in a scene is <see cref="instance"/> (per thread); a later one removes its whole object at creation.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The HUD strip: parent of every tracker; its rectangle is the track the trackers move along.</summary>
    public SceneObject? HUDPanel;

    /// <summary>Bonus level panel: the coins earned.</summary>
    public UiText? bonusCoins;

    /// <summary>Bonus level panel: the player's level.</summary>
    public UiText? playerLevel;

    /// <summary>Bonus level panel: how many bonus runners are left.</summary>
    public UiText? finished;

    /// <summary>Animates the game-over panel; has the trigger "Open".</summary>
    public Animator? gameOverAnim;

    /// <summary>The HUD coin counter that shows the payout.</summary>
    public UICoinsDisplay? coin;

    /// <summary>Copied once per runner under <see cref="HUDPanel"/>; carries a <see cref="Tracker"/>.</summary>
    public Template? trackerTemplate;

    private bool _warned;

    /// <summary>The scene's live HUD owner, or null.</summary>
    public static UIManager? instance => SceneInstance<UIManager>.Live;

    /// <summary>
    /// Gives <paramref name="runner"/> a tracker in <paramref name="skin"/>'s icon and colour, <paramref name="size"/>
    /// times the template's size (1.3 for the player's runner). Null (and one log line) when the HUD has no strip or template.
    /// </summary>
    public Tracker? InitTracker(CharacterController runner, CharacterInfo? skin, float size)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (HUDPanel is null || trackerTemplate is null)
        {
            WarnOnce("The race HUD has no tracker strip or tracker template; runners get no trackers.");
            return null;
        }

        var tracker = World.Instantiate(trackerTemplate, HUDPanel.Transform).GetComponent<Tracker>();
        if (tracker is null)
        {
            WarnOnce("The tracker template carries no Tracker; runners get no trackers.");
            return null;
        }

        tracker.SetUp(runner, skin, size);
        return tracker;
    }

    /// <summary>
    /// Opens the game-over panel (fires "Open" on <see cref="gameOverAnim"/>). In a bonus level it first fills the
    /// panel's three figures: the runners still standing, the player's level and their product, the coins earned.
    /// </summary>
    public void GameOver()
    {
        if (GameManager.instance is { levelType: GameManager.LevelType.Bonus })
        {
            int left = BonusCharacterController.instance?.bonusCharacters.Count ?? 0;
            int level = PlayerLevel.Read(Prefs, Log);
            SetText(bonusCoins, left * level);
            SetText(finished, left);
            SetText(playerLevel, level);
        }

        gameOverAnim?.SetTrigger(AnimatorParameters.Open);
    }

    /// <summary>
    /// Counts a bonus payout of exactly <paramref name="amount"/> coins up on the HUD counter (stored at once), hosted
    /// here; without a counter the coins still go to the balance.
    /// </summary>
    public void AddBonusCoins(int amount)
    {
        coin ??= World.FindObjectOfType<UICoinsDisplay>();
        if (coin is null)
        {
            WarnOnce($"The race HUD has no coin counter; {amount} coins go straight to the balance.");
            UICoinsDisplay.StorePayout(World, amount);
            return;
        }

        StartSequence(coin.Payout(amount));
    }

    /// <summary>Counts <paramref name="amount"/> coins up on the HUD counter (and stores them at once), hosted here.</summary>
    public void AddCoin(int amount)
    {
        coin ??= World.FindObjectOfType<UICoinsDisplay>();
        if (coin is null)
        {
            // Nothing to count on: the reward is still paid, as the counter would have paid it.
            WarnOnce($"The race HUD has no coin counter; {amount} coins go straight to the balance.");
            UICoinsDisplay.StoreWin(World, amount);
            return;
        }

        StartSequence(coin.Win(amount));
    }

    /// <inheritdoc />
    protected override void Awake() => SceneInstance<UIManager>.Claim(this);

    /// <inheritdoc />
    protected override void OnDestroy() => SceneInstance<UIManager>.Release(this);

    private static void SetText(UiText? text, int value)
    {
        if (text is not null)
        {
            text.Text = NumberText.Of(value);
        }
    }

    private void WarnOnce(string message)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warn(message);
        }
    }
}
