using Dashline.Engine.Animation;
using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// One row of players: a place number or the first-place badge, a name, an optional profile picture, an eliminated
/// badge with a strike line, and colours that mark the row's kind. The result screen fills one per finisher
/// (<see cref="SetLeaderInfo"/>); the match lobby fills rows with a name and a picture (<see cref="setData"/>).
/// Every field is set on the row's template.
/// </summary>
public sealed class UILeaderInfo : Component
{
    /// <summary>The row background; takes the panel colour.</summary>
    public UiImage? mainPanel;

    /// <summary>The place number.</summary>
    public UiText? placeText;

    /// <summary>The player's name; takes the text colour.</summary>
    public UiText? nameText;

    /// <summary>The first-place badge.</summary>
    public UiImage? firstImage;

    /// <summary>The eliminated badge.</summary>
    public UiImage? deadImage;

    /// <summary>The strike line over an eliminated row; its object is switched on for such a row.</summary>
    public Animator? lineAnim;

    /// <summary>The profile picture.</summary>
    public UiImage? profile;

    /// <summary>The waiting indicator, hidden once data arrives.</summary>
    public SceneObject? loadingBar;

    /// <summary>True for a row of the match lobby.</summary>
    public bool isConnecting;

    /// <summary>The colours of the three kinds of row.</summary>
    public ColorSets colorSets = new();

    /// <summary>
    /// Shows a result row: the badge for place 1 (dead or not), else the place number, or for a dead row the
    /// eliminated badge and the strike line in the dead colours; the name in every case; and the player's colours
    /// over all of that for the player's own row.
    /// </summary>
    public void SetLeaderInfo(int place, string playerName, bool dead, bool isPlayer)
    {
        if (place == 1)
        {
            Show(firstImage, true);
            Show(placeText, false);
            Show(deadImage, false);
            Paint(colorSets.place.panelColor, null);
        }
        else if (dead)
        {
            Show(firstImage, false);
            Show(placeText, false);
            Show(deadImage, true);
            if (lineAnim is not null)
            {
                lineAnim.Object.SetActive(true);
            }

            Paint(colorSets.dead.panelColor, colorSets.dead.textColor);
        }
        else
        {
            Show(firstImage, false);
            Show(placeText, true);
            if (placeText is not null)
            {
                placeText.Text = NumberText.Of(place);
            }

            Show(deadImage, false);
            Paint(colorSets.place.panelColor, colorSets.place.textColor);
        }

        if (nameText is not null)
        {
            nameText.Text = playerName;
        }

        if (isPlayer)
        {
            Paint(colorSets.player.panelColor, colorSets.player.textColor);
        }
    }

    /// <summary>Shows a lobby row: the waiting indicator goes, the name and the whole picture appear.</summary>
    public void setData(string username, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        loadingBar?.SetActive(false);
        if (nameText is not null)
        {
            nameText.Text = username;
        }

        if (profile is not null)
        {
            profile.Picture = new Picture(texture, new PixelRect(0, 0, texture.Width, texture.Height));
            profile.Color = new Color(255f, 255f, 255f, 255f);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (isConnecting)
        {
            Show(firstImage, false);
            Show(profile, true);
        }
    }

    private static void Show(Component? part, bool shown)
    {
        if (part is not null && part.Object.ActiveSelf != shown)
        {
            part.Object.SetActive(shown);
        }
    }

    private void Paint(Color panel, Color? text)
    {
        if (mainPanel is not null)
        {
            mainPanel.Color = panel;
        }

        if (text is { } t && nameText is not null)
        {
            nameText.Color = t;
        }
    }

    /// <summary>A row's two colours.</summary>
    public sealed class ColorSet
    {
        /// <summary>The background.</summary>
        public Color panelColor = Color.White;

        /// <summary>The name.</summary>
        public Color textColor = Color.Black;
    }

    /// <summary>The colours of the player's row, a placed row and an eliminated row.</summary>
    public sealed class ColorSets
    {
        /// <summary>The player's own row (over the others).</summary>
        public ColorSet player = new();

        /// <summary>A placed row.</summary>
        public ColorSet place = new();

        /// <summary>An eliminated row.</summary>
        public ColorSet dead = new();
    }
}
