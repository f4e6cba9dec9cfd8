using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The game-over panel of a race (the result screen): "You won" or "You lost", the player's place, a row per finisher,
/// the coins paid and the buttons to go on (Continue, Menu); in a bonus level "Bonus!" over the runners left, the
/// player's level and the coins they made.
/// It opens when its animator enters the "Open" state (the race HUD fires the trigger "Open"), filling itself from the
/// race manager, then grows in from 0.7 × with a slight overshoot while it fades in, over the state's clip.
/// </summary>
public sealed class GameOverPanel : Component
{
    /// <summary>The animator state in which the panel is open.</summary>
    public const string OpenState = "Open";

    /// <summary>The title when the player won.</summary>
    public const string WonTitle = "You won!";

    /// <summary>The title when the player did not win.</summary>
    public const string LostTitle = "You lost";

    /// <summary>The title of a bonus level that some of the crowd survived.</summary>
    public const string BonusTitle = "Bonus!";

    /// <summary>The title of a bonus level that nobody of the crowd survived.</summary>
    public const string BonusLostTitle = "Nobody made it";

    private const float FadeShare = 0.6f;
    private const float StartScale = 0.7f;

    private static readonly string[] s_places = { "1st place", "2nd place", "3rd place" };

    /// <summary>Drives the opening; its "Open" state's normalised time is the animation's progress.</summary>
    public Animator? anim;

    /// <summary>The card that scales and fades.</summary>
    public UiRect? card;

    /// <summary>"You won!" or "You lost".</summary>
    public UiText? title;

    /// <summary>The player's place ("2nd place", "Did not finish").</summary>
    public UiText? place;

    /// <summary>The coins paid ("+65").</summary>
    public UiText? reward;

    /// <summary>The row with the coin icon and <see cref="reward"/>; hidden when nothing is paid.</summary>
    public UiRect? rewardRow;

    /// <summary>Shown when the player won.</summary>
    public UiImage? trophy;

    /// <summary>The result rows (a <see cref="UILeaderBoard"/>), switched on when the panel opens, once the race is over.</summary>
    public SceneObject? leaderBoard;

    /// <summary>A bonus level's three figures (runners left × level = coins), which the HUD owner fills; shown only there.</summary>
    public UiRect? bonusRow;

    /// <summary>Title colour of a win.</summary>
    public Color wonColor = new(1f, 0.82f, 0.25f);

    /// <summary>Title colour of a loss.</summary>
    public Color lostColor = new(0.85f, 0.88f, 0.95f);

    private bool _filled;

    /// <summary>True once the panel has begun to open.</summary>
    public bool IsOpen => _filled;

    /// <summary>The place text for a 1-based <paramref name="place"/>; 0 means the player did not finish.</summary>
    public static string PlaceText(int place) => place switch
    {
        <= 0 => "Did not finish",
        <= 3 => s_places[place - 1],
        _ => NumberText.Of(place) + "th place",
    };

    /// <inheritdoc />
    protected override void Awake() => Show(0f);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (anim is null || !string.Equals(anim.CurrentStateName, OpenState, StringComparison.Ordinal))
        {
            return;
        }

        if (!_filled)
        {
            _filled = true;
            Fill();
        }

        Show(Math.Clamp(anim.NormalizedTime, 0f, 1f));
    }

    private void Fill()
    {
        var gm = GameManager.instance;
        bool bonus = gm is { levelType: GameManager.LevelType.Bonus };
        if (bonusRow is not null)
        {
            bonusRow.Alpha = bonus ? 1f : 0f;
        }

        if (bonus)
        {
            FillBonus(gm!);
            return;
        }

        bool won = gm is { playerWon: true };
        int placed = gm?.PlayerPlace ?? 0;
        int paid = UICoinsDisplay.WinPayout(gm?.RewardForPlace(placed) ?? 0);
        if (title is not null)
        {
            title.Text = won ? WonTitle : LostTitle;
            title.Color = won ? wonColor : lostColor;
        }

        if (place is not null)
        {
            place.Text = PlaceText(placed);
        }

        if (reward is not null)
        {
            reward.Text = "+" + NumberText.Of(paid);
        }

        if (rewardRow is not null)
        {
            rewardRow.Alpha = paid > 0 ? 1f : 0f;
        }

        if (trophy is not null)
        {
            trophy.Enabled = won;
        }

        leaderBoard?.SetActive(true);
    }

    private void FillBonus(GameManager gm)
    {
        bool survived = gm.BonusPayout is > 0 || BonusCharacterController.instance is { bonusCharacters.Count: > 0 };
        if (title is not null)
        {
            title.Text = survived ? BonusTitle : BonusLostTitle;
            title.Color = survived ? wonColor : lostColor;
        }

        if (place is not null)
        {
            place.Text = string.Empty;
        }

        if (rewardRow is not null)
        {
            rewardRow.Alpha = 0f;
        }

        if (trophy is not null)
        {
            trophy.Enabled = survived;
        }
    }

    private void Show(float t)
    {
        if (card is null)
        {
            return;
        }

        card.Alpha = Ease.Evaluate(EaseType.OutCubic, Math.Clamp(t / FadeShare, 0f, 1f));
        float grow = Ease.Evaluate(EaseType.OutBack, t);
        card.Scale = new Vector2(StartScale + ((1f - StartScale) * grow));
    }
}
