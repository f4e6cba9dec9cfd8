using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element, placed in its parent's rectangle (the nearest ancestor with a
/// <see cref="UiRect"/>, or the canvas, which is the whole window). Layout space has its origin at the parent's
/// lower-left corner and y pointing up, in reference pixels of the canvas:
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's size (0,0 lower left,
/// 1,1 upper right). Equal anchors pin the element to one point; different anchors stretch it with the parent.</item>
/// <item><see cref="OffsetMin"/> is the distance of the element's lower-left corner from the lower-left anchor point,
/// <see cref="OffsetMax"/> that of its upper-right corner from the upper-right anchor point.</item>
/// <item><see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are another view of the same two offsets: the pivot's
/// distance from the anchor point, and the size beyond the anchors' span.</item>
/// <item><see cref="Pivot"/> (a fraction of the element's own size) is the point the element scales about.
/// <see cref="Scale"/> is the transform's local scale and scales the element and everything below it.</item>
/// </list>
/// The default is a 100 × 100 box centred in the parent. <see cref="ScreenRect"/> is the result in window pixels
/// (y down) after the last layout, which the UI system runs at the start of every frame and again after the late updates.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor, fractions of the parent's size.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, fractions of the parent's size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Lower-left corner relative to the lower-left anchor point, in reference pixels.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Upper-right corner relative to the upper-right anchor point, in reference pixels.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>The point the element scales about, as a fraction of its size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Multiplies the element's opacity and that of everything below it (1 default). At 0 nothing below draws or takes the pointer.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The transform's local scale in x and y (z is left at 1).</summary>
    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }

        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>The pivot's position relative to the anchor reference point (reference pixels); setting it keeps the size.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (SizeDelta * Pivot);
        set
        {
            var size = SizeDelta;
            OffsetMin = value - (size * Pivot);
            OffsetMax = value + (size * (Vector2.One - Pivot));
        }
    }

    /// <summary>Size beyond the anchors' span (with equal anchors, simply the size); setting it keeps the anchored position.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pos = AnchoredPosition;
            OffsetMin = pos - (value * Pivot);
            OffsetMax = pos + (value * (Vector2.One - Pivot));
        }
    }

    /// <summary>The rectangle in window pixels (y down) from the last layout, scale included.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference pixel of the canvas, from the last layout.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    /// <summary>The product of the scales of this element and its UI ancestors (squash animations included), from the last layout.</summary>
    public Vector2 ElementScale { get; internal set; } = Vector2.One;

    /// <summary>Opacity after multiplying the <see cref="Alpha"/> of this element and its UI ancestors.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The canvas this element was last laid out in, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>An extra scale applied by animations (a pressed button's squash) on top of <see cref="Scale"/>.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>Hidden by a <see cref="UiFollowTarget"/> whose point is off camera: drawn and hit as if transparent.</summary>
    internal bool Hidden { get; set; }

    /// <summary>Frame of the last layout; elements not laid out this frame are not drawn or hit.</summary>
    internal long LayoutFrame { get; set; } = -1;

    /// <summary>Pins the element to one anchor point with its pivot there, at <paramref name="size"/> reference pixels.</summary>
    public void SetPoint(Vector2 anchor, Vector2 size, Vector2? pivot = null, Vector2? position = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? Pivot;
        var p = position ?? Vector2.Zero;
        OffsetMin = p - (size * Pivot);
        OffsetMax = p + (size * (Vector2.One - Pivot));
    }

    /// <summary>Stretches the element over its parent's whole rectangle, inset by <paramref name="inset"/> reference pixels.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Sets both anchors and both offsets at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
    }
}
