using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The skin shop: the skins one at a time in three slots (previous, current, next), the preview runner dressed in
/// the chosen skin and glow sprites in its colour. Browsing (<see cref="ChangeSkin"/>) chooses an owned skin as it
/// lands on it, and only shows a locked one. Every time the shop opens it starts on the stored "selectedSkin" (one
/// that no longer fits the list starts on the first skin and says so), plays the swipe and fires "Swipe" once.
/// </summary>
public sealed class SkinShopManager : Component
{
    /// <summary>The glow sprites' alpha.</summary>
    public const float GlowAlpha = 0.3f;

    /// <summary>The slots: 0 the previous skin, 1 the current one, 2 the next.</summary>
    public UISkinHolder?[] skinHolders = new UISkinHolder?[3];

    /// <summary>Every skin, in the order the records load (by asset name).</summary>
    public List<CharacterInfo> skinList = new();

    /// <summary>Tinted in the chosen skin's colour.</summary>
    public SpriteRenderer?[] characterGlow = Array.Empty<SpriteRenderer?>();

    /// <summary>Played on every move.</summary>
    public AudioClip? swipe;

    /// <summary>The preview runner's skin; found in the scene when the screen does not name it.</summary>
    public CharacterSkin? character;

    /// <summary>The skin shown in the middle slot.</summary>
    public int selected;

    /// <summary>The screen's animation controller, with the trigger "Swipe".</summary>
    public Animator? anim;

    private AudioSource? _source;

    /// <summary>
    /// Moves by <paramref name="amount"/> through the list: beyond either end nothing happens at all; otherwise the
    /// new skin is shown, and when it is owned it is chosen ("Skin Selected", the preview, the glow, "selectedSkin").
    /// </summary>
    public void ChangeSkin(int amount)
    {
        int n = selected + amount;
        if (n < 0 || n > skinList.Count - 1)
        {
            return;
        }

        selected = n;
        SelectSkin(n);
        var skin = skinList[n];
        if (!UISkinHolder.Owns(Prefs, skin, Log))
        {
            return;
        }

        Prefs.SetString(PreferenceKeys.SkinSelected, skin.name);
        character?.SetUp(skin);
        TintGlow(skin);
        Prefs.SetInt(PreferenceKeys.SelectedSkin, n);
    }

    /// <summary>Shows skin <paramref name="id"/> in the middle slot with its neighbours (a slot past an end hides), with the swipe.</summary>
    public void SelectSkin(int id)
    {
        anim?.SetTrigger(AnimatorParameters.Swipe);
        if (swipe is not null)
        {
            _source?.PlayOneShot(swipe);
        }

        Slot(0, id - 1);
        Slot(1, id);
        Slot(2, id + 1);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // The shop is made once with the menu and opened many times: each opening is its creation step.
        character ??= World.FindObjectOfType<CharacterSkin>(includeInactive: true);
        character?.Init();
        if (skinList.Count == 0)
        {
            skinList.AddRange(SkinRecords.Load(GameAssets.Of(World), Log));
        }

        selected = Prefs.ReadInt(PreferenceKeys.SelectedSkin, 0, Log);
        if (selected < 0 || selected >= skinList.Count)
        {
            Log.Warn($"Stored skin index {selected} is outside the {skinList.Count} skin record(s); the shop starts on the first, {skinList[0].name}.");
            selected = 0;
        }

        SelectSkin(selected);
        TintGlow(skinList[selected]);
    }

    private void Slot(int slot, int index)
    {
        var holder = slot < skinHolders.Length ? skinHolders[slot] : null;
        if (holder is null)
        {
            return;
        }

        bool shown = index >= 0 && index < skinList.Count;
        holder.Object.SetActive(shown);
        if (shown)
        {
            holder.SetSkin(skinList[index]);
        }
    }

    private void TintGlow(CharacterInfo skin)
    {
        var c = skin.Color;
        var tint = new Color(c.R, c.G, c.B, GlowAlpha);
        for (int i = 0; i < characterGlow.Length; i++)
        {
            if (characterGlow[i] is { } glow)
            {
                glow.Color = tint;
            }
        }
    }
}
