namespace Dashline.Engine.UI;

/// <summary>Vertical placement of text in its rectangle.</summary>
public enum UiVerticalAlignment
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
