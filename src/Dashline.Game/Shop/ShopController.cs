using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The market's selection and its purchases: touching an item previews it (a dance on the previewed character, or
/// the character), <see cref="BuyAnimation"/> pays the selected item's price and <see cref="UseAnimation"/> makes it
/// the one in use. The balance is read with the counter's own default (150 coins on a new install), so a new player
/// can spend the coins the counter shows.
/// </summary>
public sealed class ShopController : Component
{
    /// <summary>The logged line of a refused purchase.</summary>
    public const string NotEnoughCoins = "Yeterli para bulunmamakta.";

    /// <summary>The logged line of a press of Use.</summary>
    public const string UsePressed = "Animasyon Seçildi";

    /// <summary>The item last touched; none at first.</summary>
    public MarketItem? selectedMarketItem;

    /// <summary>The menu's coin counter.</summary>
    public UICoinsDisplay? coindisplay;

    /// <summary>The preview.</summary>
    public SelectCharacter? character;

    /// <summary>Selects the dance <paramref name="item"/> and previews it on the previewed character.</summary>
    public void ShowAnimation(MarketItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        selectedMarketItem = item;
        character?.ShowAnimation(item.marketId);
    }

    /// <summary>Selects the character <paramref name="item"/> and previews it (dancing the stored dance).</summary>
    public void ShowCharacter(MarketItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        selectedMarketItem = item;
        character?.ChangeCharacter(item.marketId);
    }

    /// <summary>
    /// Buys the selected item (either kind): refused (only a log line) without a selection or when the balance is
    /// below its price; otherwise the balance less the price is stored, the item bought and the counter updated.
    /// </summary>
    public void BuyAnimation()
    {
        int gold = Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log);
        if (selectedMarketItem is null || gold < selectedMarketItem.price)
        {
            Log.Info(NotEnoughCoins);
            return;
        }

        int left = gold - selectedMarketItem.price;
        Prefs.SetInt(PreferenceKeys.Gold, left);
        selectedMarketItem.Buy();
        coindisplay?.UpdateCoins(left);
    }

    /// <summary>Makes the selected item the one in use.</summary>
    public void UseAnimation()
    {
        Log.Info(UsePressed);
        selectedMarketItem?.Use();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // Without a character on the stand yet, the preview's own start step shows the same.
        if (character is not { characterspawn: not null })
        {
            return;
        }

        int dance = Prefs.ReadInt(PreferenceKeys.SelectedDance, 0, Log);
        int id = character.KnownCharacter(Prefs.ReadInt(PreferenceKeys.SelectedCharacter, GameManager.DefaultCharacterId, Log));
        character.ShowAnimation(dance);
        character.ChangeCharacter(id);
    }
}
