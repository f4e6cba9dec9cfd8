using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The menu's "watch a video" button: it plays the rewarded video (<see cref="ServicesManager.ShowRewardedVideoAdAdmob"/>)
/// and can be pressed only while a video has loaded; until then it says it is loading.
/// </summary>
public sealed class RewardedVideoButton : Component
{
    /// <summary>The label while a video is ready.</summary>
    public const string ReadyText = "Watch: +50 coins";

    /// <summary>The label while none is.</summary>
    public const string WaitingText = "Video loading\u2026";

    /// <summary>The button.</summary>
    public UiButton? button;

    /// <summary>Its label.</summary>
    public UiText? label;

    /// <summary>Plays the video, if one is ready.</summary>
    public void Watch() => ServicesManager.instance?.ShowRewardedVideoAdAdmob();

    /// <inheritdoc />
    protected override void Update()
    {
        bool ready = ServicesManager.instance is { RewardedVideoReady: true };
        if (button is not null)
        {
            button.Interactable = ready;
        }

        if (label is not null)
        {
            label.Text = ready ? ReadyText : WaitingText;
        }
    }
}
