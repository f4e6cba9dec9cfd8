using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The market's two tabs, Dances and Characters: a tab opens its panel (the menu's logo and its play-and-settings
/// group hide meanwhile) and pressed again closes it, back to the start view. Every frame it shows Buy (with the
/// price) for a selected item not yet bought, Use for a bought one not in use, and neither for the one in use. The
/// price is written when a selection is new, the market's first selection included.
/// </summary>
public sealed class TabPanelController : Component
{
    /// <summary>The dances panel; optional.</summary>
    public SceneObject? animationsPanel;

    /// <summary>The characters panel; optional.</summary>
    public SceneObject? charactersPanel;

    /// <summary>The menu's logo, hidden while a panel is open; optional.</summary>
    public SceneObject? logo;

    /// <summary>The Buy control.</summary>
    public SceneObject? buyButton;

    /// <summary>The price shown with Buy.</summary>
    public UiText? priceText;

    /// <summary>The Use control.</summary>
    public SceneObject? useButton;

    /// <summary>Which panel is open.</summary>
    public TabState state = TabState.None;

    /// <summary>The market whose selection the controls follow.</summary>
    public ShopController? shop;

    /// <summary>The menu's play and settings group, hidden while a panel is open.</summary>
    public SceneObject? playSettings;

    /// <summary>The selection seen in the frame before.</summary>
    public MarketItem? lastSelectedMarketItem;

    /// <summary>Which panel of the market is open.</summary>
    public enum TabState
    {
        /// <summary>None: the start view.</summary>
        None = 0,

        /// <summary>The dances panel.</summary>
        AnimationActive = 1,

        /// <summary>The characters panel.</summary>
        CharacterActive = 2,
    }

    /// <summary>Opens the characters panel, or closes it when it is open.</summary>
    public void ShowCharactersPanel() => Toggle(TabState.CharacterActive, charactersPanel, animationsPanel);

    /// <summary>Opens the dances panel, or closes it when it is open.</summary>
    public void ShowDancesPanel() => Toggle(TabState.AnimationActive, animationsPanel, charactersPanel);

    /// <summary>Writes <paramref name="message"/> to the development log.</summary>
    public void FunctionWorks(string message) => Log.Info(message);

    /// <summary>Does nothing; there for the scene data.</summary>
    public void AnimChange()
    {
    }

    /// <summary>Does nothing; there for the scene data.</summary>
    public void FunctionDoesntWork(string first, string second)
    {
        _ = first;
        _ = second;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        animationsPanel?.SetActive(false);
        charactersPanel?.SetActive(false);
        if (logo is not null)
        {
            logo.SetActive(true);
            playSettings?.SetActive(true);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var selected = shop?.selectedMarketItem;
        if (state == TabState.None || selected is null)
        {
            return;
        }

        // The first selection counts as a new one, so it too shows its price.
        if (lastSelectedMarketItem is not null && lastSelectedMarketItem.marketId == selected.marketId)
        {
            if (!selected.wasPurchased)
            {
                buyButton?.SetActive(true);
                useButton?.SetActive(false);
            }
            else if (selected.isUsing)
            {
                buyButton?.SetActive(false);
                useButton?.SetActive(false);
            }
            else
            {
                buyButton?.SetActive(false);
                useButton?.SetActive(true);
            }

            return;
        }

        // A new selection: the price is written only now, for an item not yet bought.
        lastSelectedMarketItem = selected;
        if (selected.wasPurchased && selected.isUsing)
        {
            return;
        }

        if (selected.wasPurchased)
        {
            useButton?.SetActive(true);
            buyButton?.SetActive(false);
            return;
        }

        buyButton?.SetActive(true);
        if (priceText is not null)
        {
            priceText.Text = NumberText.Of(selected.price);
        }
    }

    private void Toggle(TabState opened, SceneObject? panel, SceneObject? other)
    {
        if (state == opened)
        {
            if (panel is not null)
            {
                panel.SetActive(false);
                state = TabState.None;
            }

            if (logo is not null)
            {
                logo.SetActive(true);
                playSettings?.SetActive(true);
            }

            useButton?.SetActive(false);
            buyButton?.SetActive(false);
            return;
        }

        other?.SetActive(false);
        if (panel is not null)
        {
            panel.SetActive(true);
            state = opened;
        }

        if (logo is not null)
        {
            logo.SetActive(false);
            playSettings?.SetActive(false);
        }
    }
}
