using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;

/// <summary>
/// A skin record: one data file in the assets' "Skins" folder. Its asset name (the file name without extension) is
/// its identity: the ownership key is that name followed by "State". Records are shared read-only data; every
/// runner and the shop that loaded the same folder hold the same objects.
/// </summary>
public sealed class CharacterInfo
{
    /// <summary>The material colour that is the skin's colour (tracker icons and the runner figure wear it).</summary>
    public const string ColorProperty = "_ColorHigh";

    /// <summary>The asset name, such as "Azure".</summary>
    public string name = string.Empty;

    /// <summary>The skin's icon: a light picture meant to be tinted with the skin's colour.</summary>
    public Picture? icon;

    /// <summary>The skin's material; its "_ColorHigh" is the skin's colour.</summary>
    public Material skinMaterial = new();

    /// <summary>Price in coins in the skin shop.</summary>
    public int cost;

    /// <summary>Owned without a purchase.</summary>
    public bool isPreUnlocked;

    /// <summary>The skin's colour: "_ColorHigh" of <see cref="skinMaterial"/>, alpha included.</summary>
    public Color Color => skinMaterial.GetColor(ColorProperty);

    /// <inheritdoc />
    public override string ToString() => name;
}
