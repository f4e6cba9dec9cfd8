using Dashline.Engine.Rendering;

namespace Dashline.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and raises <see cref="Changed"/>. The painter draws it as a
/// rounded track (<see cref="OnColor"/> or <see cref="OffColor"/>) with a knob that slides, eased.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;
    private float _knob;

    /// <summary>Creates a toggle with a slight squash on press.</summary>
    public UiToggle()
    {
        PressedScale = 0.95f;
    }

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>The state; setting a different value raises <see cref="Changed"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }

            _isOn = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Track colour while on.</summary>
    public Color OnColor { get; set; } = new(0.3f, 0.8f, 0.45f);

    /// <summary>Track colour while off.</summary>
    public Color OffColor { get; set; } = new(0.6f, 0.62f, 0.68f);

    /// <summary>Knob colour.</summary>
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>The knob's eased position, 0 (off, left) to 1 (on, right).</summary>
    public float KnobPosition => _knob;

    /// <summary>Sets the state without raising <see cref="Changed"/> (loading a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        _knob = value ? 1f : 0f;
    }

    internal override void OnReleased(bool inside)
    {
        if (inside && Interactable)
        {
            IsOn = !IsOn;
        }
    }

    internal override void Tick(float unscaledDeltaTime)
    {
        float k = 1f - MathF.Exp(-unscaledDeltaTime * 14f);
        _knob += ((_isOn ? 1f : 0f) - _knob) * k;
    }
}
