namespace Dashline.Game.Content;

/// <summary>How the floating platforms are drawn. Colours are "#RRGGBB" strings.</summary>
public sealed class TrackLook
{
    /// <summary>Depth of the platform slabs.</summary>
    public float Thickness { get; set; } = 1.4f;

    /// <summary>Extra width on each side beyond the outer lanes.</summary>
    public float Margin { get; set; } = 0.6f;

    /// <summary>Platform length behind the start line.</summary>
    public float Apron { get; set; } = 4f;

    /// <summary>Top colours of the lanes, from left to right, repeated when there are more lanes.</summary>
    public required List<string> LaneColors { get; set; }

    /// <summary>Colour of the slab sides (usually a darker shade of the tops).</summary>
    public required string SideColor { get; set; }

    /// <summary>Colour of the thin highlight along the top edges.</summary>
    public required string EdgeColor { get; set; }
}
