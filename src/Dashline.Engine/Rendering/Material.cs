using Dashline.Engine.Imaging;

namespace Dashline.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (multiplied with the mesh's vertex colours and the texture), an optional
/// texture, and named colour properties that game data carries (a skin's "_ColorHigh"). Materials are shared by
/// many renderers and may change at any time; the renderer reads them every frame. A base colour with alpha below
/// 1 draws in the transparent pass.
/// </summary>
public sealed class Material
{
    /// <summary>The property name that stands for <see cref="BaseColor"/> in <see cref="SetColor"/> and <see cref="GetColor"/>.</summary>
    public const string ColorProperty = "_Color";

    private static int s_nextId;
    private Dictionary<string, Color>? _colors;

    /// <summary>Creates a material of the given base colour.</summary>
    public Material(Color baseColor, string name = "material")
    {
        Id = Interlocked.Increment(ref s_nextId);
        BaseColor = baseColor;
        Name = name;
    }

    /// <summary>Creates a white material.</summary>
    public Material()
        : this(Color.White)
    {
    }

    /// <summary>A process-wide unique id.</summary>
    public int Id { get; }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }

    /// <summary>The colour the surface is tinted with; alpha below 1 makes it see-through.</summary>
    public Color BaseColor { get; set; }

    /// <summary>The picture mapped with the mesh's texture coordinates, or null for a plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>True to ignore the light (full colour everywhere, still fogged): sprites, glows, shadows.</summary>
    public bool Unlit { get; set; }

    /// <summary>True to draw both faces of each triangle (thin planes and ribbons seen from below).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>True when the surface draws in the transparent pass.</summary>
    public bool IsTransparent => BaseColor.A < 0.999f;

    /// <summary>Stores a named colour; <see cref="ColorProperty"/> sets <see cref="BaseColor"/>.</summary>
    public void SetColor(string name, Color color)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            BaseColor = color;
            return;
        }

        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;
    }

    /// <summary>
    /// The named colour; <see cref="ColorProperty"/> gives <see cref="BaseColor"/>; a name never set gives
    /// <see cref="Color.Clear"/>.
    /// </summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == ColorProperty)
        {
            return BaseColor;
        }

        return _colors is not null && _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    /// <summary>True when the named colour was set (always true for <see cref="ColorProperty"/>).</summary>
    public bool HasColor(string name) => name == ColorProperty || (_colors?.ContainsKey(name) ?? false);

    /// <summary>A copy with its own id: same colours, texture and flags.</summary>
    public Material Clone()
    {
        var m = new Material(BaseColor, Name) { Texture = Texture, Unlit = Unlit, DoubleSided = DoubleSided };
        if (_colors is not null)
        {
            m._colors = new Dictionary<string, Color>(_colors, StringComparer.Ordinal);
        }

        return m;
    }
}
