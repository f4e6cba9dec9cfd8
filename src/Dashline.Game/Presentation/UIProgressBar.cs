using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// The level bar: the player's level, the next level, and how many of the wins the level needs are won. Level L
/// needs L / 2 + 1 wins (S); the bar is cut into S segments (one <see cref="spliterTemplate"/> copy each, under the
/// fill) and filled W / S. Drawn once, from the stored values, when it is created.
/// </summary>
public sealed class UIProgressBar : Component
{
    /// <summary>The bar; its fill amount shows the progress, the segment copies become its children.</summary>
    public UiImage? fillImage;

    /// <summary>Shows the current level.</summary>
    public UiText? currentLevelText;

    /// <summary>Shows the next level.</summary>
    public UiText? nextLevelText;

    /// <summary>One segment of the bar; copy i is placed over the bar's i-th of S equal parts.</summary>
    public Template? spliterTemplate;

    /// <summary>Whether segment copies are made.</summary>
    public bool useSplitters;

    /// <summary>How many segments the bar was cut into.</summary>
    public int Segments { get; private set; }

    /// <summary>Draws the bar from the stored "playerLevel" (level 1 when none, see <see cref="PlayerLevel"/>) and "levelsCompleted" (default 0).</summary>
    public void UpdateProgressBar()
    {
        int level = PlayerLevel.Read(Prefs, Log);
        int wins = Prefs.ReadInt(PreferenceKeys.LevelsCompleted, 0, Log);
        if (currentLevelText is not null)
        {
            currentLevelText.Text = NumberText.Of(level);
        }

        if (nextLevelText is not null)
        {
            nextLevelText.Text = NumberText.Of(level + 1);
        }

        int needed = (level / 2) + 1;
        Segments = 0;
        if (useSplitters && needed >= 1 && spliterTemplate is not null && fillImage is not null)
        {
            for (int i = 0; i < needed; i++)
            {
                var segment = World.Instantiate(spliterTemplate, fillImage.Transform);
                if (segment.GetComponent<UiRect>() is { } rect)
                {
                    float from = (float)i / needed;
                    float to = (float)(i + 1) / needed;
                    rect.Set(new System.Numerics.Vector2(from, 0f), new System.Numerics.Vector2(to, 1f), rect.OffsetMin, rect.OffsetMax);
                }

                Segments++;
            }
        }

        if (fillImage is not null)
        {
            // A level of 0 or below (never stored by the game) would need no wins: the bar then reads as full.
            fillImage.FillAmount = needed > 0 ? (float)wins / needed : 1f;
        }
    }

    /// <inheritdoc />
    protected override void Awake() => UpdateProgressBar();
}
