using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The strike line of an eliminated row: the line is drawn from left to right over its animator's clip, so it strikes
/// the name through when the row appears.
/// </summary>
public sealed class UIStrikeLine : Component
{
    /// <summary>The line; its fill amount follows the clip.</summary>
    public UiImage? line;

    /// <summary>The animator whose normalised time draws the line.</summary>
    public Animator? anim;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (line is not null && anim is not null)
        {
            line.FillAmount = Ease.Evaluate(EaseType.OutCubic, Math.Clamp(anim.NormalizedTime, 0f, 1f));
        }
    }
}
