using Dashline.Engine.Rendering;

namespace Dashline.Engine.UI;

/// <summary>
/// A horizontal slider: <see cref="Value"/> from <see cref="MinValue"/> to <see cref="MaxValue"/> (whole numbers with
/// <see cref="WholeNumbers"/>), set by pressing or dragging along the track with the pointer, or stepped by
/// <see cref="Step"/> with Left and Right while it is the selected control of the keyboard or gamepad. Every change
/// raises <see cref="Changed"/>. The painter draws a rounded track, the filled part in <see cref="FillColor"/> and a
/// round knob.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Creates a slider from 0 to 1 with a slight grow on hover.</summary>
    public UiSlider()
    {
        HoverScale = 1.02f;
    }

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes.</summary>
    public event Action<float>? Changed;

    /// <summary>The lowest value (default 0).</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = float.IsFinite(value) ? value : 0f;
            _max = MathF.Max(_max, _min);
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The highest value (default 1).</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = float.IsFinite(value) ? MathF.Max(value, _min) : _min;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>How far one Left or Right moves the value (default a tenth of the range; 1 for whole numbers).</summary>
    public float Step { get; set; }

    /// <summary>The value, kept within the range (and whole with <see cref="WholeNumbers"/>); setting a different one raises <see cref="Changed"/>.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>The track's colour.</summary>
    public Color TrackColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>The filled part's colour.</summary>
    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.45f);

    /// <summary>The knob's colour.</summary>
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>Sets the value without raising <see cref="Changed"/> (loading a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>Moves the value by <paramref name="steps"/> steps (negative: down).</summary>
    public void StepBy(int steps)
    {
        float step = Step > 0f ? Step : WholeNumbers ? 1f : (_max - _min) / 10f;
        Value = _value + (steps * step);
    }

    internal override bool TakesLeftRight => true;

    internal override void OnStep(int direction)
    {
        StepBy(direction);
        base.OnStep(direction);
    }

    internal override void OnPressed() => FollowPointer();

    internal override void Tick(float unscaledDeltaTime)
    {
        if (IsPressed)
        {
            FollowPointer();
        }
    }

    private void FollowPointer()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null || rect.ScreenRect.Width <= 0f)
        {
            return;
        }

        var r = rect.ScreenRect;
        float knob = r.Height * 0.5f;
        float span = MathF.Max(1f, r.Width - (2f * knob));
        float t = Math.Clamp((World.Input.PointerPosition.X - r.X - knob) / span, 0f, 1f);
        Value = _min + (t * (_max - _min));
    }

    private void SetValue(float value, bool notify)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, _min, _max) : _min;
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        if (notify)
        {
            Changed?.Invoke(v);
        }
    }
}
