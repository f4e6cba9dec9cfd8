using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// Something the UI painter draws in its object's <see cref="UiRect"/>: an image or a text. With
/// <see cref="RaycastTarget"/> it also catches the pointer, so elements behind it do not get it.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>The colour (multiplied with a picture; alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public abstract bool RaycastTarget { get; set; }
}
