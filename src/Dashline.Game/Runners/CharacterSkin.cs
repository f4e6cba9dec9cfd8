using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// Chooses a runner's skin record, at random or by index into <see cref="skinList"/>, and dresses the runner in it:
/// the runner figure (and its name tag) take the skin's colour. The player's runner wears the skin chosen in the
/// shop (<see cref="wearsShopChoice"/>: the stored "selectedSkin"); AI runners draw theirs.
/// An index outside the list never indexes it: the first record is worn and the log says so.
/// </summary>
public sealed class CharacterSkin : Component
{
    /// <summary>True: draw a random record; false: wear <c>skinList[selected]</c>.</summary>
    public bool randomSkin = true;

    /// <summary>The skin worn; null until <see cref="Init"/>.</summary>
    public CharacterInfo? skin;

    /// <summary>The records to choose from; loaded from the "Skins" folder when empty.</summary>
    public List<CharacterInfo> skinList = new();

    /// <summary>Index into <see cref="skinList"/> worn when <see cref="randomSkin"/> is false.</summary>
    public int selected;

    /// <summary>When set, <see cref="Init"/> takes <see cref="selected"/> from the stored "selectedSkin" (default 0).</summary>
    public bool wearsShopChoice;

    /// <summary>Gives the runner its first skin.</summary>
    public void Init()
    {
        if (skinList.Count == 0)
        {
            InitSkinList();
        }

        if (wearsShopChoice)
        {
            selected = Prefs.ReadInt(PreferenceKeys.SelectedSkin, 0, Log);
        }

        if (randomSkin)
        {
            RandomSkin();
            return;
        }

        if (selected < 0 || selected >= skinList.Count)
        {
            Log.Warn($"Skin index {selected} is outside the {skinList.Count} skin record(s); {Object.Name} wears the first, {skinList[0].name}.");
            SetUp(skinList[0]);
            return;
        }

        SetUp(skinList[selected]);
    }

    /// <summary>Wears a record drawn uniformly from <see cref="skinList"/> (runners draw independently: two may match).</summary>
    public void RandomSkin()
    {
        if (skinList.Count == 0)
        {
            InitSkinList();
        }

        SetUp(skinList[LookRandom.Of(World).Range(0, skinList.Count)]);
    }

    /// <summary>Makes <paramref name="newSkin"/> the runner's skin and repaints the figure; null keeps the current skin.</summary>
    public void SetUp(CharacterInfo? newSkin)
    {
        if (newSkin is null)
        {
            return;
        }

        skin = newSkin;
        GetComponent<RunnerFigure>()?.SetSkin(newSkin.Color);
        GetComponent<NameTag>()?.SetColor(newSkin.Color);
    }

    // Loads the same folder, in the same order, as the skin shop; never leaves the list empty.
    private void InitSkinList() => skinList.AddRange(SkinRecords.Load(GameAssets.Of(World), Log));
}
