using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// The look of a scene: one directional light, ambient light, the sky gradient and the distance fog. Put one on
/// any object of a scene; when several are enabled the most recently enabled one wins, and with none the renderer
/// uses these defaults (a soft daylight sky). The ambient light is blended toward the sky colours by the surface
/// direction, so faces turned up pick up the sky and faces turned down the haze below.
/// </summary>
public sealed class RenderSettings : Component
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

    /// <summary>The direction the light travels (from the sun toward the ground); stored normalised.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    /// <summary>The light's colour.</summary>
    public Color LightColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>The light's strength: a face turned straight at it gets <see cref="LightColor"/> times this, plus the ambient light.</summary>
    public float LightIntensity { get; set; } = 0.5f;

    /// <summary>Light that reaches every face equally (its level sets how dark the shade side is).</summary>
    public Color Ambient { get; set; } = new(0.52f, 0.53f, 0.58f);

    /// <summary>How much of the ambient light comes from the sky colours rather than <see cref="Ambient"/>, 0..1.</summary>
    public float SkyAmbient { get; set; } = 0.35f;

    /// <summary>The sky straight up.</summary>
    public Color SkyTop { get; set; } = new(0.35f, 0.62f, 0.96f);

    /// <summary>The sky at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(0.80f, 0.91f, 1.00f);

    /// <summary>The haze below the horizon.</summary>
    public Color SkyBottom { get; set; } = new(0.95f, 0.88f, 0.96f);

    /// <summary>True for fog in the sky's colour behind each point (blends into the sky); false for <see cref="FogColor"/>.</summary>
    public bool FogFromSky { get; set; } = true;

    /// <summary>The fog colour when <see cref="FogFromSky"/> is false.</summary>
    public Color FogColor { get; set; } = new(0.80f, 0.91f, 1.00f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogNear { get; set; } = 45f;

    /// <summary>Distance from the camera where fog is complete.</summary>
    public float FogFar { get; set; } = 170f;

    /// <summary>The colour the frame is cleared to before the sky is drawn (seen only where the sky is off).</summary>
    public Color ClearColor { get; set; } = new(0.80f, 0.91f, 1.00f);

    /// <summary>True to draw the sky gradient; false to show <see cref="ClearColor"/> behind the scene.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Vertical field of view in degrees used when the scene has no main camera.</summary>
    public float FallbackFieldOfView { get; set; } = 50f;

    /// <summary>The defaults, for scenes without settings (not attached to any object).</summary>
    public static RenderSettings Defaults { get; } = new();

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
