using System.Collections;
using System.Numerics;

namespace Dashline.Engine.UI;

/// <summary>
/// Eased UI motion as timed sequences: start them with <c>StartSequence(UiTween.Move(...))</c> on the component that
/// owns the motion (stopping that component's sequences stops the motion where it is). They run on real time by
/// default, so menus animate while the game is paused, and always end exactly on the target value.
/// </summary>
public static class UiTween
{
    /// <summary>Slides <paramref name="rect"/>'s anchored position to <paramref name="to"/> (panels sliding in).</summary>
    public static IEnumerator Move(UiRect rect, Vector2 to, float duration, EaseType ease = EaseType.OutCubic, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.AnchoredPosition;
        return Run(rect, duration, ease, realTime, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t));
    }

    /// <summary>Scales <paramref name="rect"/> to <paramref name="to"/>.</summary>
    public static IEnumerator Scale(UiRect rect, Vector2 to, float duration, EaseType ease = EaseType.OutBack, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var from = rect.Scale;
        return Run(rect, duration, ease, realTime, t => rect.Scale = Vector2.Lerp(from, to, t));
    }

    /// <summary>Pops <paramref name="rect"/> in: from nothing to full size with a small overshoot (a countdown number).</summary>
    public static IEnumerator Pop(UiRect rect, float duration = 0.4f, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Scale = Vector2.Zero;
        return Scale(rect, Vector2.One, duration, EaseType.OutBack, realTime);
    }

    /// <summary>Fades <paramref name="rect"/> (and everything below it) to <paramref name="to"/> opacity.</summary>
    public static IEnumerator Fade(UiRect rect, float to, float duration, EaseType ease = EaseType.InOutQuad, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float from = rect.Alpha;
        return Run(rect, duration, ease, realTime, t => rect.Alpha = from + ((to - from) * t));
    }

    /// <summary>Calls <paramref name="apply"/> each frame with a value going from <paramref name="from"/> to <paramref name="to"/> (counting numbers).</summary>
    public static IEnumerator Value(UiRect clockSource, float from, float to, float duration, Action<float> apply, EaseType ease = EaseType.OutCubic, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(clockSource);
        ArgumentNullException.ThrowIfNull(apply);
        return Run(clockSource, duration, ease, realTime, t => apply(from + ((to - from) * t)));
    }

    private static IEnumerator Run(UiRect clock, float duration, EaseType ease, bool realTime, Action<float> apply)
    {
        if (duration <= 0f)
        {
            apply(1f);
            yield break;
        }

        float elapsed = 0f;
        apply(0f);
        while (elapsed < duration)
        {
            yield return null;
            var time = clock.World.Time;
            elapsed += realTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
            apply(Ease.Evaluate(ease, elapsed / duration));
        }
    }
}
