using System.Collections;
using Dashline.Engine.Audio;
using Dashline.Engine.Imaging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// An on-screen coin counter: it mirrors the stored balance ("gold") into its text every physics step, and counts
/// payments and payouts step by step so they can be watched (<see cref="Deposit"/> down a coin at a time,
/// <see cref="Win"/> up five at a time, <see cref="Bet"/> a separate stake up from 0).
/// <para>
/// A payment or payout is stored exactly once, by exactly its amount, when its sequence starts, and flushed at once;
/// the count on screen only shows it. So a scene load in the middle of a count loses nothing, two counts on one
/// display add up, and a write by someone else during a count (a purchase) is kept: the count then ends on the
/// stored balance, shifted by that write.
/// </para>
/// Optionally shows the player's profile picture beside the number.
/// </summary>
public sealed class UICoinsDisplay : Component
{
    /// <summary>Seconds of game time between two steps of a count.</summary>
    public const float StepSeconds = 0.05f;

    /// <summary>The balance of a new install: the default of every "gold" read here.</summary>
    public const int DefaultGold = 150;

    /// <summary>Coins per step of <see cref="Win"/> and <see cref="Bet"/>.</summary>
    public const int BigStep = 5;

    // A count that has not stepped for this long was cut short (its host went away): the text returns to the balance.
    private const float StaleSeconds = 0.25f;

    private static readonly WaitForSeconds s_step = new(StepSeconds);
    // Per thread, like the other scene services: worlds raced side by side on several threads keep apart.
    [ThreadStatic]
    private static UICoinsDisplay? t_instance;

    /// <summary>The running balance the counts on this display show.</summary>
    public int currentcoin;

    /// <summary>Shows the number.</summary>
    public UiText? coinsText;

    /// <summary>Shows the profile picture; optional.</summary>
    public UiImage? profileImage;

    /// <summary>The stored balance this display last mirrored.</summary>
    public int coins;

    /// <summary>
    /// Whether the text follows the stored balance. A display that shows something else (the match lobby's pot) turns
    /// this off, so the balance never flashes up in its place.
    /// </summary>
    public bool mirrorsBalance = true;

    /// <summary>Played (through the scene's <see cref="SoundManager"/>) on every step of a count; optional.</summary>
    public AudioClip? tickSound;

    private int _owed;
    private double _lastStep = double.NegativeInfinity;

    /// <summary>The most recently created live display, or null.</summary>
    public static UICoinsDisplay? instance => t_instance is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>True while a count on this display still has steps to show.</summary>
    public bool Counting => _owed != 0 && Time.Time - _lastStep <= StaleSeconds;

    /// <summary>Shows <paramref name="amount"/> in decimal.</summary>
    public void UpdateCoins(int amount)
    {
        if (coinsText is not null)
        {
            coinsText.Text = NumberText.Of(amount);
        }
    }

    /// <summary>
    /// A sequence for the caller to start: takes <paramref name="amount"/> coins off the stored balance at once
    /// (flushed), then counts the display down by 1 every 0.05 s. An amount of 0 or less stores nothing new and
    /// shows nothing new. Callers check that the balance covers the amount.
    /// </summary>
    public IEnumerator Deposit(int amount) => Count(amount > 0 ? -amount : 0, 1);

    /// <summary>
    /// A sequence for the caller to start: adds <paramref name="amount"/> rounded up to a multiple of 5 to the stored
    /// balance at once (flushed), then counts the display up by 5 every 0.05 s. An amount of 0 or less stores
    /// nothing new and shows nothing new.
    /// </summary>
    public IEnumerator Win(int amount) => Count(WinPayout(amount), BigStep);

    /// <summary>
    /// Pays what <see cref="Win"/> would pay for <paramref name="amount"/> straight into the balance of
    /// <paramref name="world"/> (flushed), without a counter to show it.
    /// </summary>
    public static void StoreWin(World world, int amount)
    {
        ArgumentNullException.ThrowIfNull(world);
        int balance = world.Prefs.ReadInt(PreferenceKeys.Gold, DefaultGold, world.Log);
        world.Prefs.SetInt(PreferenceKeys.Gold, balance + WinPayout(amount));
        world.Prefs.Flush();
    }

    /// <summary>
    /// A sequence for the caller to start: adds exactly <paramref name="amount"/> to the stored balance at once
    /// (flushed), then counts the display up by 5 every 0.05 s, the last step cut to fit (a bonus level's payout,
    /// which is not rounded). An amount of 0 or less stores nothing new and shows nothing new.
    /// </summary>
    public IEnumerator Payout(int amount) => Count(Math.Max(0, amount), BigStep);

    /// <summary>
    /// Pays exactly what <see cref="Payout"/> would pay for <paramref name="amount"/> straight into the balance of
    /// <paramref name="world"/> (flushed), without a counter to show it.
    /// </summary>
    public static void StorePayout(World world, int amount)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (amount <= 0)
        {
            return;
        }

        int balance = world.Prefs.ReadInt(PreferenceKeys.Gold, DefaultGold, world.Log);
        world.Prefs.SetInt(PreferenceKeys.Gold, balance + amount);
        world.Prefs.Flush();
    }

    /// <summary>What <see cref="Win"/> pays for <paramref name="amount"/>: rounded up to a multiple of 5, nothing for 0 or less.</summary>
    public static int WinPayout(int amount) => amount > 0 ? (amount + BigStep - 1) / BigStep * BigStep : 0;

    /// <summary>
    /// A sequence for the caller to start on a stake display: shows 0, then counts up by 5 every 0.05 s and ends on
    /// <paramref name="amount"/> (the last step is cut to fit; a negative amount is shown after one step). Stores nothing.
    /// </summary>
    public IEnumerator Bet(int amount)
    {
        int tempbet = 0;
        while (tempbet != amount)
        {
            yield return s_step;
            tempbet = amount > tempbet ? Math.Min(tempbet + BigStep, amount) : amount;
            UpdateCoins(tempbet);
            Tick();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        t_instance = this;
        coins = Prefs.ReadInt(PreferenceKeys.Gold, DefaultGold, Log);
        currentcoin = coins;
        if (mirrorsBalance)
        {
            UpdateCoins(coins);
        }
        LoadProfilePicture();
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (!mirrorsBalance)
        {
            return;
        }

        // The store keeps its values in memory: this read touches no file.
        int stored = Prefs.ReadInt(PreferenceKeys.Gold, DefaultGold, Log);
        bool changed = stored != coins;
        if (changed)
        {
            // Someone else changed the balance: a count in progress carries the change along and ends on it.
            currentcoin += stored - coins;
            coins = stored;
        }

        if (_owed != 0 && !Counting)
        {
            // A count cut short: show the balance it had stored.
            _owed = 0;
            currentcoin = coins;
            UpdateCoins(coins);
        }
        else if (changed)
        {
            if (!Counting)
            {
                currentcoin = coins;
            }

            UpdateCoins(currentcoin);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (t_instance == this)
        {
            t_instance = null;
        }
    }

    private IEnumerator Count(int change, int step)
    {
        int before = Prefs.ReadInt(PreferenceKeys.Gold, DefaultGold, Log);
        int after = before + change;
        Prefs.SetInt(PreferenceKeys.Gold, after);
        Prefs.Flush();
        if (!Counting)
        {
            currentcoin = before;
        }

        // The mirror must see the new balance as known, or it would jump the text to it.
        coins = after;
        if (change == 0)
        {
            yield break;
        }

        _owed += change;
        _lastStep = Time.Time;
        int sign = Math.Sign(change);
        for (int left = Math.Abs(change); left > 0; left -= step)
        {
            yield return s_step;
            int delta = sign * Math.Min(step, left);
            currentcoin += delta;
            _owed -= delta;
            _lastStep = Time.Time;
            UpdateCoins(currentcoin);
            Tick();
        }
    }

    private void Tick()
    {
        if (tickSound is not null)
        {
            SoundManager.instance?.PlaySound(tickSound);
        }
    }

    // Only for a logged-in player with a picture control; a missing or broken file keeps the default picture.
    private void LoadProfilePicture()
    {
        if (profileImage is null || Prefs.ReadString(PreferenceKeys.FacebookUserId, string.Empty, Log).Length == 0)
        {
            return;
        }

        var texture = new Texture(50, 50) { Name = "profile picture" };
        try
        {
            if (World.Data is not { } data || !data.TryReadAllBytes(PreferenceKeys.ProfileImageFile, out var bytes))
            {
                Log.Warn($"The profile picture {PreferenceKeys.ProfileImageFile} is missing; showing the default picture.");
                return;
            }

            texture.LoadImage(bytes);
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The profile picture {PreferenceKeys.ProfileImageFile} cannot be read ({e.Message}); showing the default picture.");
            return;
        }

        profileImage.Texture = texture;
        profileImage.Color = Dashline.Engine.Rendering.Color.White;
    }
}
