namespace Dashline.Engine.UI;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum UiHorizontalAlignment
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}
