using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// One item of the market (a dance or a playable character) on its button: whether it is bought ("marketItem" + id
/// stored as 1) and whether it is the one in use ("selectedDance" or "selectedCharacter" equal to its id, read with
/// -1 so a new install shows none in use). Both are read again at the start and every physics step, so every item
/// follows a purchase or a choice made through another. The button shows the price while the item is for sale, a
/// tick once it is bought and an "in use" badge while it is the one in use.
/// </summary>
public sealed class MarketItem : Component
{
    /// <summary>The item's id: for a dance also its "AnimationType" value, for a character one of 6 to 11.</summary>
    public int marketId;

    /// <summary>The price in coins.</summary>
    public int price;

    /// <summary>Whether the item is bought.</summary>
    public bool wasPurchased;

    /// <summary>Whether the item is the chosen one of its kind.</summary>
    public bool isUsing;

    /// <summary>Dance or character.</summary>
    public MarketType marketType;

    /// <summary>The price tag (coin and number), shown while the item is for sale.</summary>
    public SceneObject? priceTag;

    /// <summary>The tick shown once the item is bought and not in use.</summary>
    public SceneObject? boughtMark;

    /// <summary>The badge shown while the item is in use.</summary>
    public SceneObject? inUseMark;

    /// <summary>The ring shown while the item is the market's selection.</summary>
    public SceneObject? selectedMark;

    /// <summary>The market that selects it, for the selection ring.</summary>
    public ShopController? shop;

    /// <summary>The kinds of market item.</summary>
    public enum MarketType
    {
        /// <summary>A victory dance.</summary>
        Dance = 0,

        /// <summary>A playable character.</summary>
        Character = 1,
    }

    /// <summary>Stores the purchase (1 under "marketItem" + id) and reads it back; coins are the caller's.</summary>
    public void Buy()
    {
        string key = PreferenceKeys.MarketItem(marketId);
        Log.Info($"{key} before: {Prefs.ReadInt(key, 0, Log)}");
        Prefs.SetInt(key, 1);
        int stored = Prefs.ReadInt(key, 0, Log);
        wasPurchased = stored == 1;
        Log.Info($"{key} after: {stored}");
    }

    /// <summary>Makes the item the one in use of its kind (stored as "selectedDance" or "selectedCharacter").</summary>
    public void Use()
    {
        Log.Info("MarketItem Güncellendi.");
        Prefs.SetInt(marketType == MarketType.Dance ? PreferenceKeys.SelectedDance : PreferenceKeys.SelectedCharacter, marketId);
        isUsing = true;
    }

    /// <inheritdoc />
    protected override void Start() => Refresh();

    /// <inheritdoc />
    protected override void FixedUpdate() => Refresh();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Show(priceTag, !wasPurchased);
        Show(boughtMark, wasPurchased && !isUsing);
        Show(inUseMark, wasPurchased && isUsing);
        Show(selectedMark, shop?.selectedMarketItem is { } selected && selected.marketId == marketId);
    }

    private static void Show(SceneObject? mark, bool shown)
    {
        if (mark is not null && mark.ActiveSelf != shown)
        {
            mark.SetActive(shown);
        }
    }

    private void Refresh()
    {
        wasPurchased = Prefs.ReadInt(PreferenceKeys.MarketItem(marketId), 0, Log) == 1;
        string key = marketType == MarketType.Dance ? PreferenceKeys.SelectedDance : PreferenceKeys.SelectedCharacter;
        isUsing = Prefs.ReadInt(key, -1, Log) == marketId;
    }
}
