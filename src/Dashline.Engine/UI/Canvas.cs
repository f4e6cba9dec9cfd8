using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// The root of a screen UI. Its rectangle is the whole window (size from <see cref="Input.InputState.WindowWidth"/>
/// and <see cref="Input.InputState.WindowHeight"/>); the <see cref="UiRect"/>s below it are laid out in reference
/// pixels of a <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> screen (1920 × 1080) and scaled by
/// <see cref="ScaleFactor"/>. By default the factor matches width and height half and half (the geometric mean of the
/// two ratios): 1280 × 720 gives 2/3, 800 × 600 about 0.48. Canvases draw in <see cref="SortOrder"/>, later ones on
/// top; a canvas inside another canvas's tree is treated as a plain part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    private bool _factorKnown;
    private float _factor;
    private float _factorWidth;
    private float _factorHeight;
    private float _factorReferenceWidth;
    private float _factorReferenceHeight;
    private CanvasScaleMode _factorMode;
    private float _factorMatch;

    /// <summary>Reference width in pixels (1920).</summary>
    public float ReferenceWidth { get; set; } = 1920f;

    /// <summary>Reference height in pixels (1080).</summary>
    public float ReferenceHeight { get; set; } = 1080f;

    /// <summary>How the reference screen is scaled to the window.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; 0.5 (default) both equally.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher canvases draw later (on top) and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether the keyboard and gamepad may select this canvas's controls (default true). Off for a race HUD, whose
    /// buttons are for the pointer only, so the keys stay with the race.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The control the keyboard and gamepad select first on this canvas, or null for the first in draw order.</summary>
    public UiSelectable? FirstSelected { get; set; }

    /// <summary>Window pixels per reference pixel, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The window rectangle of the last layout.</summary>
    public ScreenRect ScreenRect { get; private set; }

    /// <summary>The factor for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        float rw = width / MathF.Max(1f, ReferenceWidth);
        float rh = height / MathF.Max(1f, ReferenceHeight);
        if (rw <= 0f || rh <= 0f)
        {
            return 1f;
        }

        if (ScaleMode == CanvasScaleMode.ShrinkToFit)
        {
            return MathF.Min(rw, rh);
        }

        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, (MathF.Log2(rw) * (1f - m)) + (MathF.Log2(rh) * m));
    }

    /// <summary>Lays the canvas's tree out now for the current window size (the UI system does this every frame).</summary>
    public void UpdateLayout() => UiSystem.Of(World).UpdateLayout();

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);

    internal void SetWindow(float width, float height)
    {
        // Laid out twice a frame at the same window size: the factor (two logarithms and a power) is computed again
        // only when one of its inputs changed.
        if (!_factorKnown || width != _factorWidth || height != _factorHeight || ReferenceWidth != _factorReferenceWidth
            || ReferenceHeight != _factorReferenceHeight || ScaleMode != _factorMode || MatchWidthOrHeight != _factorMatch)
        {
            _factor = ComputeScaleFactor(width, height);
            _factorWidth = width;
            _factorHeight = height;
            _factorReferenceWidth = ReferenceWidth;
            _factorReferenceHeight = ReferenceHeight;
            _factorMode = ScaleMode;
            _factorMatch = MatchWidthOrHeight;
            _factorKnown = true;
        }

        ScaleFactor = _factor;
        ScreenRect = new ScreenRect(0f, 0f, width, height);
    }
}
