using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// One row of the leaderboard scene: a picture, a position in a coloured box (gold, silver and bronze for 1 to 3,
/// any other number leaves the box's colour as it is), a name and a score.
/// </summary>
public sealed class LeaderboardEntry : Component
{
    /// <summary>The row's picture.</summary>
    public UiImage? userPictureImage;

    /// <summary>The box behind the position.</summary>
    public UiImage? userPositionBox;

    /// <summary>The position.</summary>
    public UiText? userPositionText;

    /// <summary>The name.</summary>
    public UiText? userNameText;

    /// <summary>The score.</summary>
    public UiText? userScoreText;

    /// <summary>The box colour of position 1.</summary>
    public Color golden = Color.FromBytes(255, 196, 37);

    /// <summary>The box colour of position 2.</summary>
    public Color silver = Color.FromBytes(192, 200, 214);

    /// <summary>The box colour of position 3.</summary>
    public Color bronze = Color.FromBytes(214, 138, 82);

    /// <summary>Shows <paramref name="picture"/>.</summary>
    public void SetUserPictureSprite(Picture? picture)
    {
        if (userPictureImage is not null)
        {
            userPictureImage.Picture = picture;
        }
    }

    /// <summary>Writes <paramref name="position"/>; the box turns gold, silver or bronze for 1, 2 or 3.</summary>
    public void SetUserPosition(int position)
    {
        if (userPositionText is not null)
        {
            userPositionText.Text = NumberText.Of(position);
        }

        switch (position)
        {
            case 1:
                SetUserPositionBoxColor(golden);
                break;
            case 2:
                SetUserPositionBoxColor(silver);
                break;
            case 3:
                SetUserPositionBoxColor(bronze);
                break;
        }
    }

    /// <summary>Shows the name.</summary>
    public void SetUserName(string name)
    {
        if (userNameText is not null)
        {
            userNameText.Text = name;
        }
    }

    /// <summary>Shows the score.</summary>
    public void SetUserScore(string score)
    {
        if (userScoreText is not null)
        {
            userScoreText.Text = score;
        }
    }

    /// <summary>Colours the position box.</summary>
    public void SetUserPositionBoxColor(Color color)
    {
        if (userPositionBox is not null)
        {
            userPositionBox.Color = color;
        }
    }
}
