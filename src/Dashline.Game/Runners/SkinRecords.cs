using System.Runtime.CompilerServices;
using Dashline.Engine.Imaging;
using Dashline.Engine.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Rendering;
using Dashline.Engine.Resources;

/// <summary>
/// Loads the skin records: every file of the assets' "Skins" folder, in ordinal order of the asset names, so an index
/// means the same record in every run and every scene. A file that is not a skin record (not ".json", malformed, an
/// icon that does not load, a colour that does not parse) is logged and skipped or given a plain fallback, never a
/// crash; a folder with no usable record gives the one built-in skin, so the list is never empty.
/// Each store's folder is read once per run and its records shared.
/// </summary>
public static class SkinRecords
{
    /// <summary>The resource folder of the skin records.</summary>
    public const string FolderName = "Skins";

    /// <summary>The name of the skin used when the folder holds no usable record.</summary>
    public const string BuiltInName = "Default";

    private static readonly ConditionalWeakTable<ResourceStore, IReadOnlyList<CharacterInfo>> s_loaded = new();
    private static readonly object s_gate = new();

    /// <summary>The records of <paramref name="store"/>'s "Skins" folder (at least one), loaded on first call.</summary>
    public static IReadOnlyList<CharacterInfo> Load(ResourceStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        lock (s_gate)
        {
            if (!s_loaded.TryGetValue(store, out var records))
            {
                records = Read(store, log);
                s_loaded.Add(store, records);
            }

            return records;
        }
    }

    /// <summary>Reads the folder afresh (no sharing): the records found, or the built-in skin when there are none.</summary>
    public static IReadOnlyList<CharacterInfo> Read(ResourceStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var records = new List<CharacterInfo>();
        var icons = new Dictionary<string, Picture?>(StringComparer.Ordinal);
        foreach (string resource in store.List(FolderName))
        {
            if (!resource.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                log.Warn($"{resource} is not a skin record (a .json file); skipped.");
                continue;
            }

            if (Parse(store, resource, icons, log) is { } record)
            {
                records.Add(record);
            }
        }

        if (records.Count == 0)
        {
            log.Warn($"No skin records in the assets' {FolderName} folder; every runner wears the built-in skin.");
            records.Add(BuiltIn());
        }

        return records;
    }

    /// <summary>The built-in skin: white, free, owned, with a plain round icon.</summary>
    public static CharacterInfo BuiltIn()
    {
        var material = new Material(Color.White, BuiltInName);
        material.SetColor(CharacterInfo.ColorProperty, Color.White);
        return new CharacterInfo
        {
            name = BuiltInName,
            icon = new Picture(new Texture(4, 4)) { Name = BuiltInName },
            skinMaterial = material,
            cost = 0,
            isPreUnlocked = true,
        };
    }

    private static CharacterInfo? Parse(ResourceStore store, string resource, Dictionary<string, Picture?> icons, ILog log)
    {
        SkinFile file;
        try
        {
            file = JsonDocuments.Deserialize(store.LoadBytes(resource), RunnerDataJsonContext.Default.SkinFile, resource);
        }
        catch (JsonDataException e)
        {
            log.Warn($"Skin record skipped: {e.Message}");
            return null;
        }

        string name = Path.GetFileNameWithoutExtension(resource);
        var colorText = file.skinMaterial is not null && file.skinMaterial.TryGetValue(CharacterInfo.ColorProperty, out var text) ? text : null;
        var color = Color.FromHex(colorText);
        if (color is null)
        {
            log.Warn($"{resource}: \"{CharacterInfo.ColorProperty}\" is missing or not a #RRGGBB colour; the skin is white.");
        }

        if (file.cost < 0)
        {
            log.Warn($"{resource}: a negative cost ({file.cost}) is read as 0.");
        }

        var material = new Material(color ?? Color.White, name);
        material.SetColor(CharacterInfo.ColorProperty, color ?? Color.White);
        return new CharacterInfo
        {
            name = name,
            icon = Icon(store, file.icon ?? string.Empty, resource, icons, log),
            skinMaterial = material,
            cost = Math.Max(0, file.cost),
            isPreUnlocked = file.isPreUnlocked,
        };
    }

    // Icons are shared between records that name the same file, so each is decoded (and uploaded) once.
    private static Picture? Icon(ResourceStore store, string iconName, string resource, Dictionary<string, Picture?> icons, ILog log)
    {
        if (icons.TryGetValue(iconName, out var known))
        {
            return known;
        }

        Picture? picture = null;
        try
        {
            if (iconName.Length > 0 && store.TryLoadBytes(iconName, out var bytes))
            {
                picture = new Picture(Texture.Decode(bytes)) { Name = iconName };
            }
            else
            {
                log.Warn($"{resource}: icon \"{iconName}\" not found; the skin has no icon.");
            }
        }
        catch (Exception e) when (e is ImageDecodeException or ArgumentException)
        {
            log.Warn($"{resource}: icon \"{iconName}\" is not a usable picture ({e.Message}); the skin has no icon.");
        }

        icons[iconName] = picture;
        return picture;
    }
}
