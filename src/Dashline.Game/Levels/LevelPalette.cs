using Dashline.Engine.Rendering;

namespace Dashline.Game.Levels;

/// <summary>The fixed colours of the track's hazards and props: warning red and white, steel, dark plates.</summary>
public static class LevelPalette
{
    /// <summary>The red of the bars' stripes.</summary>
    public static readonly Color WarningRed = Color.FromHex("#E8403A")!.Value;

    /// <summary>The white of the bars' stripes.</summary>
    public static readonly Color WarningWhite = Color.FromHex("#FBF8F3")!.Value;

    /// <summary>Posts, hubs and spikes.</summary>
    public static readonly Color Steel = Color.FromHex("#C7CFDA")!.Value;

    /// <summary>The darker steel of bases and rims.</summary>
    public static readonly Color DarkSteel = Color.FromHex("#7A8494")!.Value;

    /// <summary>The plates the spikes come out of.</summary>
    public static readonly Color Plate = Color.FromHex("#3A3F4C")!.Value;
}
