namespace Dashline.Engine.UI;

/// <summary>Easing curves for <see cref="Ease.Evaluate"/> and <see cref="UiTween"/>.</summary>
public enum EaseType
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Starts slow.</summary>
    InQuad,

    /// <summary>Ends slow.</summary>
    OutQuad,

    /// <summary>Slow at both ends.</summary>
    InOutQuad,

    /// <summary>Ends slow, more strongly.</summary>
    OutCubic,

    /// <summary>Slow at both ends, more strongly.</summary>
    InOutCubic,

    /// <summary>Overshoots a little and settles: pops and panels that land.</summary>
    OutBack,

    /// <summary>Springs past the end a few times and settles.</summary>
    OutElastic,

    /// <summary>Bounces on the end like a dropped ball.</summary>
    OutBounce,

    /// <summary>Smoothstep: 3t² - 2t³.</summary>
    SmoothStep,
}
