using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;

namespace Dashline.Engine.UI;

/// <summary>
/// A filled rectangle: a flat colour (a panel, with rounded corners and an optional border) or a
/// <see cref="Picture"/> tinted by <see cref="UiGraphic.Color"/>. <see cref="FillAmount"/> shows only part of it,
/// horizontally from <see cref="FillOrigin"/> (progress bars). Catches the pointer by default.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; } = true;

    /// <summary>The picture shown, or null for a flat colour.</summary>
    public Picture? Picture { get; set; }

    /// <summary>The whole texture shown (a shortcut for <see cref="Picture"/>); null clears the picture.</summary>
    public Texture? Texture
    {
        get => Picture?.Texture;
        set
        {
            if (value is null)
            {
                Picture = null;
            }
            else if (Picture?.Texture != value)
            {
                Picture = new Picture(value);
            }
        }
    }

    /// <summary>How much of the image shows, 0 to 1 (default 1).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The side the fill grows from.</summary>
    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Left;

    /// <summary>Corner radius in reference pixels for flat panels (0 = square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Border thickness in reference pixels (0 = none).</summary>
    public float BorderWidth { get; set; }

    /// <summary>Border colour.</summary>
    public Color BorderColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>Keeps the picture's aspect ratio, fitting it inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
