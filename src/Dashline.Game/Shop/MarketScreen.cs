using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The market's screen of the menu: the Dances and Characters tabs (<see cref="TabPanelController"/>), each panel
/// a grid of <see cref="MarketItem"/> buttons, Buy with the price and Use under them, the preview stand beside them
/// (<see cref="SelectCharacter"/> through <see cref="ShopController"/>) and Back. The screen is up while a tab is
/// open: pressing the open tab again (or Back, Esc, B) closes it and the menu's own view comes back.
/// </summary>
public sealed class MarketScreen : Component
{
    /// <summary>The screen's canvas object name.</summary>
    public const string ScreenName = "Market";

    /// <summary>The Dances tab's object name.</summary>
    public const string DancesTab = "Dances Tab";

    /// <summary>The Characters tab's object name.</summary>
    public const string CharactersTab = "Characters Tab";

    /// <summary>The Buy button's object name.</summary>
    public const string BuyButton = "Buy Item";

    /// <summary>The Use button's object name.</summary>
    public const string UseButton = "Use Item";

    /// <summary>The Back button's object name.</summary>
    public const string BackButton = "Market Back";

    /// <summary>The object name of market item <paramref name="id"/>'s button.</summary>
    public static string ItemName(int id) => "Market Item " + NumberText.Of(id);

    private static readonly Color s_tabIdle = Color.FromBytes(94, 104, 140);
    private static readonly Color s_tabOpen = Color.FromBytes(255, 107, 107);

    /// <summary>The screen's canvas (inactive while the market is shut).</summary>
    public SceneObject? screen;

    /// <summary>The tabs.</summary>
    public TabPanelController? tabs;

    /// <summary>The selection and its purchases.</summary>
    public ShopController? shop;

    /// <summary>The stand the preview stands on.</summary>
    public ShopStand? stand;

    /// <summary>The Dances tab's face, coloured while that tab is open.</summary>
    public UiImage? dancesTabFace;

    /// <summary>The Characters tab's face, coloured while that tab is open.</summary>
    public UiImage? charactersTabFace;

    /// <summary>The first dance's button, where the keys start.</summary>
    public UiButton? firstDance;

    /// <summary>The first character's button, where the keys start on that tab.</summary>
    public UiButton? firstCharacter;

    private TabPanelController.TabState _shown;

    /// <summary>Raised when the screen has closed.</summary>
    public event Action? Closed;

    /// <summary>True while a tab is open.</summary>
    public bool IsOpen => screen is { ActiveSelf: true };

    /// <summary>Builds the market (shut) in <paramref name="world"/>; <paramref name="logo"/> and <paramref name="playSettings"/> hide while it is up.</summary>
    public static MarketScreen Create(World world, ShopStand stand, SceneObject? logo, SceneObject? playSettings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(stand);
        var catalog = MarketCatalog.Of(world);
        MarketScreen? market = null;
        world.CreateObject("Market Controller", control =>
        {
            var shop = control.AddComponent<ShopController>();
            shop.character = stand.characterPreview;
            var tabs = control.AddComponent<TabPanelController>();
            tabs.shop = shop;
            tabs.logo = logo;
            tabs.playSettings = playSettings;
            var m = control.AddComponent<MarketScreen>();
            m.shop = shop;
            m.tabs = tabs;
            m.stand = stand;

            var ui = world.CreateObject(ScreenName);
            var canvas = ui.AddComponent<Canvas>();
            canvas.SortOrder = 25;
            ui.AddComponent<UiRect>().Stretch();
            m.screen = ui;

            var dancesTab = MenuUi.Button(world, ui.Transform, DancesTab, "Dances", s_tabIdle, new Vector2(360f, 110f), new Vector2(0.72f, 0.78f), new Vector2(-190f, 0f), 52f);
            var charactersTab = MenuUi.Button(world, ui.Transform, CharactersTab, "Characters", s_tabIdle, new Vector2(360f, 110f), new Vector2(0.72f, 0.78f), new Vector2(190f, 0f), 52f);
            dancesTab.Clicked += tabs.ShowDancesPanel;
            charactersTab.Clicked += tabs.ShowCharactersPanel;
            m.dancesTabFace = dancesTab.GetComponent<UiImage>();
            m.charactersTabFace = charactersTab.GetComponent<UiImage>();

            tabs.animationsPanel = Panel(world, ui.Transform, "Dances Panel", catalog.Dances, shop, out m.firstDance);
            tabs.charactersPanel = Panel(world, ui.Transform, "Characters Panel", catalog.Characters, shop, out m.firstCharacter);

            var buy = MenuUi.Button(world, ui.Transform, BuyButton, "BUY", MenuUi.Go, new Vector2(380f, 110f), new Vector2(0.72f, 0.165f), Vector2.Zero, 52f);
            var label = MenuUi.LabelOf(buy)!;
            label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(0.45f, 1f), new Vector2(20f, 8f), new Vector2(0f, -8f));
            var price = MenuUi.Label(world, buy.Transform, "Price", "0", 48f, MenuUi.Gold, outline: 3f);
            price.GetComponent<UiRect>()!.Set(new Vector2(0.45f, 0f), Vector2.One, new Vector2(60f, 8f), new Vector2(-20f, -8f));
            price.HorizontalAlignment = UiHorizontalAlignment.Left;
            var coin = MenuUi.Picture(world, buy.Transform, "Coin", GameIcons.Coin, Color.White);
            coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0.45f, 0.5f), new Vector2(54f, 54f), new Vector2(0f, 0.5f), new Vector2(4f, 0f));
            buy.Clicked += shop.BuyAnimation;
            var use = MenuUi.Button(world, ui.Transform, UseButton, "USE", MenuUi.Sky, new Vector2(380f, 110f), new Vector2(0.72f, 0.165f), Vector2.Zero, 52f);
            use.Clicked += shop.UseAnimation;
            tabs.buyButton = buy.Object;
            tabs.priceText = price;
            tabs.useButton = use.Object;
            buy.Object.SetActive(false);
            use.Object.SetActive(false);

            var back = MenuUi.Button(world, ui.Transform, BackButton, "\u2190 Back", MenuUi.Slate, new Vector2(260f, 90f), Vector2.Zero, new Vector2(60f + 130f, 150f), 44f);
            back.Clicked += m.Close;
            canvas.FirstSelected = m.firstDance;
            ui.SetActive(false);
            market = m;
        });
        return market!;
    }

    /// <summary>Opens the market on its Dances tab.</summary>
    public void Open()
    {
        if (tabs is null || IsOpen)
        {
            return;
        }

        tabs.ShowDancesPanel();
        Show(true);
    }

    /// <summary>Closes the open tab, and with it the market.</summary>
    public void Close()
    {
        if (tabs is null)
        {
            return;
        }

        if (tabs.state == TabPanelController.TabState.AnimationActive)
        {
            tabs.ShowDancesPanel();
        }
        else if (tabs.state == TabPanelController.TabState.CharacterActive)
        {
            tabs.ShowCharactersPanel();
        }
    }

    /// <inheritdoc />
    protected override void Start() => shop!.coindisplay ??= World.FindObjectOfType<UICoinsDisplay>();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        // The screen follows the tabs, whoever pressed them.
        var state = tabs?.state ?? TabPanelController.TabState.None;
        if (state == TabPanelController.TabState.None && IsOpen)
        {
            Show(false);
            Closed?.Invoke();
        }
        else if (state != TabPanelController.TabState.None && !IsOpen)
        {
            Show(true);
        }

        if (state == _shown)
        {
            return;
        }

        _shown = state;
        if (dancesTabFace is not null)
        {
            dancesTabFace.Color = state == TabPanelController.TabState.AnimationActive ? s_tabOpen : s_tabIdle;
        }

        if (charactersTabFace is not null)
        {
            charactersTabFace.Color = state == TabPanelController.TabState.CharacterActive ? s_tabOpen : s_tabIdle;
        }

        // A tab just opened: the keys start on its first item.
        var first = state == TabPanelController.TabState.CharacterActive ? firstCharacter : firstDance;
        if (state != TabPanelController.TabState.None && screen?.GetComponent<Canvas>() is { } canvas)
        {
            canvas.FirstSelected = first;
            UiSystem.Of(World).MoveSelection(first);
        }
    }

    private void Show(bool shown)
    {
        screen?.SetActive(shown);
        if (shown)
        {
            stand?.Show(skins: false);
        }
        else
        {
            stand?.Hide();
        }
    }

    private static SceneObject Panel(World world, Transform parent, string name, IReadOnlyList<MarketOffer> offers, ShopController shop, out UiButton? first)
    {
        var panel = MenuUi.Group(world, parent, name);
        panel.SetPoint(new Vector2(0.72f, 0.47f), new Vector2(780f, 500f));
        first = null;
        for (int i = 0; i < offers.Count; i++)
        {
            int column = i % 2;
            int row = i / 2;
            var button = Item(world, panel.Transform, offers[i], shop, new Vector2((column - 0.5f) * 390f, 165f - (row * 165f)));
            first ??= button;
        }

        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static UiButton Item(World world, Transform panel, MarketOffer offer, ShopController shop, Vector2 position)
    {
        var button = MenuUi.Button(world, panel, ItemName(offer.Id), string.Empty, new Color(1f, 1f, 1f, 0.96f), new Vector2(370f, 148f), new Vector2(0.5f, 0.5f), position, 40f);
        var name = MenuUi.LabelOf(button)!;
        name.Text = offer.Name;
        name.Color = MenuUi.Plate;
        name.OutlineWidth = 0f;
        name.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, -10f));

        if (offer.Kind == MarketItem.MarketType.Character)
        {
            var swatch = MenuUi.Panel(world, button.Transform, "Swatch", offer.Look.AccessoryColor, 22f);
            swatch.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 1f), new Vector2(44f, 44f), new Vector2(0f, 1f), new Vector2(18f, -16f));
        }

        var tag = MenuUi.Group(world, button.Transform, "Price Tag");
        tag.Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(24f, 12f), new Vector2(-24f, 0f));
        var coin = MenuUi.Picture(world, tag.Transform, "Coin", GameIcons.Coin, Color.White);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(46f, 46f), null, new Vector2(-50f, 0f));
        var price = MenuUi.Label(world, tag.Transform, "Price", NumberText.Of(offer.Price), 40f, Color.FromBytes(214, 150, 20));
        price.GetComponent<UiRect>()!.Set(new Vector2(0.5f, 0f), Vector2.One, new Vector2(-20f, 0f), Vector2.Zero);
        price.HorizontalAlignment = UiHorizontalAlignment.Left;

        var bought = MenuUi.Label(world, button.Transform, "Bought", "\u2713 Bought", 36f, Color.FromBytes(46, 170, 100));
        bought.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(24f, 12f), new Vector2(-24f, 0f));
        var inUse = MenuUi.Panel(world, button.Transform, "In Use", MenuUi.Gold, 20f);
        inUse.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.25f), new Vector2(200f, 52f));
        var inUseText = MenuUi.Label(world, inUse.Transform, "Text", "IN USE", 34f, Color.FromBytes(90, 60, 0));
        inUseText.GetComponent<UiRect>()!.Stretch();
        var ring = MenuUi.Panel(world, button.Transform, "Selected", Color.Clear, 34f);
        ring.BorderWidth = 6f;
        ring.BorderColor = Color.FromBytes(255, 107, 107);
        ring.GetComponent<UiRect>()!.Stretch(-4f);

        var item = button.Object.AddComponent<MarketItem>();
        item.marketId = offer.Id;
        item.price = offer.Price;
        item.marketType = offer.Kind;
        item.priceTag = tag.Object;
        item.boughtMark = bought.Object;
        item.inUseMark = inUse.Object;
        item.selectedMark = ring.Object;
        item.shop = shop;
        if (offer.Kind == MarketItem.MarketType.Dance)
        {
            button.Clicked += () => shop.ShowAnimation(item);
        }
        else
        {
            button.Clicked += () => shop.ShowCharacter(item);
        }

        return button;
    }
}
