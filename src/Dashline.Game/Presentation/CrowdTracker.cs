using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The bonus level's marker on the HUD strip: one badge for the whole crowd, at the standing runners' mean progress
/// along their paths, showing how many of them are still standing. Hidden in a race (each runner has its own
/// <see cref="Tracker"/> there) and once the crowd is gone.
/// </summary>
public sealed class CrowdTracker : Component
{
    /// <summary>The badge that moves along the strip.</summary>
    public UiRect? badge;

    /// <summary>The number of runners standing.</summary>
    public UiText? count;

    /// <summary>Height of the badge's anchor on the strip, as a fraction of the strip's height.</summary>
    public float row = 0.6f;

    private int _shown = -1;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (badge is null)
        {
            return;
        }

        var crowd = GameManager.instance is { levelType: GameManager.LevelType.Bonus } ? BonusCharacterController.instance : null;
        int standing = crowd?.bonusCharacters.Count ?? 0;
        badge.Alpha = standing > 0 ? 1f : 0f;
        if (standing == 0)
        {
            return;
        }

        float sum = 0f;
        var runners = crowd!.bonusCharacters;
        for (int i = 0; i < runners.Count; i++)
        {
            sum += runners[i].characterController?.GetCurrentPosNormilized() ?? 0f;
        }

        var anchor = new Vector2(Math.Clamp(sum / standing, 0f, 1f), row);
        badge.AnchorMin = anchor;
        badge.AnchorMax = anchor;
        badge.AnchoredPosition = Vector2.Zero;
        if (standing != _shown && count is not null)
        {
            _shown = standing;
            count.Text = NumberText.Of(standing);
        }
    }
}
