using System.Numerics;

namespace Dashline.Game.Content;

/// <summary>Sky, light and fog of a level. Colours are "#RRGGBB" strings.</summary>
public sealed class SceneLook
{
    /// <summary>Sky colour at the top.</summary>
    public string SkyTop { get; set; } = "#7EC8F2";

    /// <summary>Sky colour at the horizon, also the fog colour.</summary>
    public string SkyHorizon { get; set; } = "#E6F4FB";

    /// <summary>The haze below the horizon, under the floating track.</summary>
    public string SkyBottom { get; set; } = "#F4E8F4";

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 LightDirection { get; set; } = new(-0.35f, -1f, -0.45f);

    /// <summary>Sunlight colour.</summary>
    public string LightColor { get; set; } = "#FFF6E8";

    /// <summary>Ambient light colour.</summary>
    public string Ambient { get; set; } = "#8A93A8";

    /// <summary>Distance at which fog starts.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance at which fog hides everything.</summary>
    public float FogEnd { get; set; } = 160f;
}
