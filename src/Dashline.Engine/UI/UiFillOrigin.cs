namespace Dashline.Engine.UI;

/// <summary>The side a partly filled <see cref="UiImage"/> grows from.</summary>
public enum UiFillOrigin
{
    /// <summary>Fills from the left edge to the right.</summary>
    Left,

    /// <summary>Fills from the right edge to the left.</summary>
    Right,
}
