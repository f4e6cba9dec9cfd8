using Dashline.Engine.Rendering;

namespace Dashline.Engine.UI;

/// <summary>
/// Text drawn in its object's <see cref="UiRect"/>: one font (bold by default, the game's strong look) at
/// <see cref="FontSize"/> reference pixels, aligned in the rectangle, with an optional outline. Lines break only
/// at '\n'. With <see cref="ShrinkToFit"/> a text wider than its rectangle is drawn smaller to fit. Setting the same
/// text again costs nothing; the painter re-measures only after a change. Does not catch the pointer by default.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;
    private float _fontSize = 40f;
    private bool _bold = true;

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; }

    /// <summary>The text shown (null is read as empty).</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                Version++;
            }
        }
    }

    /// <summary>Letter height in reference pixels (default 40).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 40f, 1f, 1000f);
            if (v != _fontSize)
            {
                _fontSize = v;
                Version++;
            }
        }
    }

    /// <summary>Bold face (default true).</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (value != _bold)
            {
                _bold = value;
                Version++;
            }
        }
    }

    /// <summary>Horizontal alignment (default centred).</summary>
    public UiHorizontalAlignment HorizontalAlignment { get; set; } = UiHorizontalAlignment.Center;

    /// <summary>Vertical alignment (default middle).</summary>
    public UiVerticalAlignment VerticalAlignment { get; set; } = UiVerticalAlignment.Middle;

    /// <summary>Outline thickness in reference pixels (0 = none).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Outline colour.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Draws a wider-than-the-rectangle text smaller so it fits (default true).</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Goes up whenever text, size or face change; renderers cache measurements by it.</summary>
    public int Version { get; private set; }
}
