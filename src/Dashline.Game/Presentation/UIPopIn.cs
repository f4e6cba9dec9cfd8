using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Brings a menu element in once its scene is on screen: after <see cref="delay"/> seconds of real time it grows from
/// <see cref="fromScale"/> with a little overshoot and fades in over <see cref="duration"/>; with a <see cref="bob"/>
/// it then floats up and down by that many reference pixels (a title). Allocates nothing per frame.
/// </summary>
public sealed class UIPopIn : Component
{
    /// <summary>Seconds before it starts (the transition screen opens first).</summary>
    public float delay = 0.35f;

    /// <summary>Seconds the pop takes.</summary>
    public float duration = 0.45f;

    /// <summary>The scale it starts from.</summary>
    public float fromScale = 0.7f;

    /// <summary>Reference pixels of the float after the pop; 0 for none.</summary>
    public float bob;

    private UiRect? _rect;
    private Vector2 _home;
    private double _start = double.NaN;

    /// <inheritdoc />
    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        if (_rect is not null)
        {
            _home = _rect.AnchoredPosition;
            _rect.Alpha = 0f;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_rect is null)
        {
            return;
        }

        if (double.IsNaN(_start))
        {
            _start = Time.UnscaledTime;
        }

        float t = (float)(Time.UnscaledTime - _start) - delay;
        float p = Math.Clamp(t / MathF.Max(0.01f, duration), 0f, 1f);
        _rect.Alpha = Ease.Evaluate(EaseType.OutCubic, p);
        _rect.Scale = new Vector2(fromScale + ((1f - fromScale) * Ease.Evaluate(EaseType.OutBack, p)));
        if (bob > 0f)
        {
            float wave = t > duration ? MathF.Sin((t - duration) * 1.6f) : 0f;
            _rect.AnchoredPosition = _home + new Vector2(0f, wave * bob);
        }
    }
}
