using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The skin shop's "Swipe" animation: while its animator plays the swipe state, the row of slots pops (it shrinks a
/// little and grows back with an overshoot) and fades in, over the state's clip.
/// </summary>
public sealed class SlotSwipe : Component
{
    /// <summary>The animator state of a swipe.</summary>
    public const string SwipeState = "Swipe";

    /// <summary>Seconds a swipe takes.</summary>
    public const float Seconds = 0.32f;

    /// <summary>Drives the swipe.</summary>
    public Animator? anim;

    /// <summary>The row of slots that pops.</summary>
    public UiRect? row;

    /// <summary>The screen's controller: idle until "Swipe", which plays once and goes back.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Skin Shop");
        c.AddParameter(Dashline.Game.Shared.GameNames.AnimatorParameters.Swipe, AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle");
        var swipe = c.AddState(SwipeState, new AnimationClip(SwipeState, Seconds, false));
        c.DefaultState = idle;
        c.AddAnyStateTransition(swipe, 0f).AddCondition(AnimatorConditionMode.If, Dashline.Game.Shared.GameNames.AnimatorParameters.Swipe);
        swipe.AddTransition(idle, 0f).WithExitTime(1f);
        return c;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (row is null)
        {
            return;
        }

        bool swiping = anim is not null && string.Equals(anim.CurrentStateName, SwipeState, StringComparison.Ordinal);
        float t = swiping ? Math.Clamp(anim!.NormalizedTime, 0f, 1f) : 1f;
        float grow = Ease.Evaluate(EaseType.OutBack, t);
        row.Scale = new Vector2(0.86f + (0.14f * grow));
        row.Alpha = 0.35f + (0.65f * Ease.Evaluate(EaseType.OutCubic, t));
    }
}
