/// <summary>
/// The text of one skin record file, as written in "Skins/&lt;name&gt;.json":
/// <code>{ "icon": "Icons/skin-bolt.png", "skinMaterial": { "_ColorHigh": "#3FA9F5" }, "cost": 0, "isPreUnlocked": true }</code>
/// The icon is a PNG inside the assets; colours are "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public sealed class SkinFile
{
    /// <summary>The icon's resource name.</summary>
    public string icon = string.Empty;

    /// <summary>Named material colours; "_ColorHigh" is the skin's colour.</summary>
    public Dictionary<string, string> skinMaterial = new(StringComparer.Ordinal);

    /// <summary>Price in coins.</summary>
    public int cost;

    /// <summary>Owned from the start.</summary>
    public bool isPreUnlocked;
}
