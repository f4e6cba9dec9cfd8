namespace Dashline.Engine.UI;

/// <summary>How a <see cref="Canvas"/> turns reference pixels into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// A blend of the width ratio and the height ratio, taken in log space by <see cref="Canvas.MatchWidthOrHeight"/>
    /// (0 = width only, 1 = height only, 0.5 = the geometric mean). The usual choice for game screens.
    /// </summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference screen always fits in the window.</summary>
    ShrinkToFit,
}
