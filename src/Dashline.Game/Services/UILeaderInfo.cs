using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// One row of players: a name and a picture, with a waiting indicator until the row's data arrives. The match lobby
/// fills its three rows through <see cref="setData"/>.
/// </summary>
public sealed class UILeaderInfo : Component
{
    /// <summary>The player's name.</summary>
    public UiText? nameText;

    /// <summary>The profile picture.</summary>
    public UiImage? profile;

    /// <summary>The first-place badge; hidden on a lobby row.</summary>
    public UiImage? firstImage;

    /// <summary>The waiting indicator, hidden once the row has its data.</summary>
    public SceneObject? loadingBar;

    /// <summary>True on a match lobby's row.</summary>
    public bool isConnecting;

    /// <summary>Shows <paramref name="username"/> and <paramref name="texture"/> (the whole picture), and hides the waiting indicator.</summary>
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
            profile.Picture = new Picture(texture);
            profile.Color = Color.White;
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (!isConnecting)
        {
            return;
        }

        if (firstImage is not null)
        {
            firstImage.Enabled = false;
        }

        if (profile is not null)
        {
            profile.Enabled = true;
        }
    }
}
