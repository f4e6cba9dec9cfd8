using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The menu (build index 1): the level bar, the coin counter and the sound toggles in the corners (as in a race);
/// the name field with the shop's two tabs under it on the left (Skins: <see cref="SkinShopManager"/>; Market:
/// <see cref="MarketScreen"/>); Play (a random race) with the match lobby (30 coins and a connection), the
/// leaderboard, the online run and the rewarded video under it; runners on a platform on the right; a banner advert
/// along the bottom; a way back to the entry scene and the settings. Enter plays, Esc asks before quitting (or
/// closes the screen on top, <see cref="MenuScreens"/>).
/// </summary>
public static class MenuScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = GameScenes.Menu;

    /// <summary>The Play button's object name.</summary>
    public const string PlayButton = "Play Race";

    /// <summary>The match lobby button's object name.</summary>
    public const string LobbyButton = "Match Lobby";

    /// <summary>The leaderboard button's object name.</summary>
    public const string LeaderboardButton = "Leaderboard";

    /// <summary>The online run button's object name.</summary>
    public const string OnlineButton = "Online Run";

    /// <summary>The rewarded video button's object name.</summary>
    public const string VideoButton = "Watch Video";

    /// <summary>The back-to-title button's object name.</summary>
    public const string TitleButton = "Back To Title";

    /// <summary>The name field's object name.</summary>
    public const string NameField = "Name Field";

    /// <summary>The group that holds the shop's tabs.</summary>
    public const string ShopTabs = "Shop Tabs";

    /// <summary>The skin shop's tab's object name.</summary>
    public const string SkinsTab = "Skins Tab";

    /// <summary>The market's tab's object name.</summary>
    public const string MarketTab = "Market Tab";

    /// <summary>The settings button's object name.</summary>
    public const string SettingsButton = "Settings";

    /// <summary>The group of the menu's buttons and tabs, hidden while a shop is up.</summary>
    public const string FrontGroup = "Play And Settings";

    private static readonly Color s_violet = Color.FromBytes(155, 89, 230);

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = MenuScenes.Common(world).Transform;
        MenuBackdrop.Build(world, lookShift: 8.5f, dancer: 2, distance: 19f);
        RaceHud.BuildCorners(world, canvas, GameAudio.CoinTick, GameAudio.Click, GameAudio.Effects);

        var control = world.CreateObject("Menu");
        var loader = control.AddComponent<UILoaderButton>();
        control.AddComponent<MenuController>();
        control.AddComponent<Notify>();
        control.AddComponent<MenuBanner>();

        // The menu's front: what hides while a shop is up (the market's "play and settings" group).
        var front = MenuUi.Group(world, canvas, FrontGroup);
        front.Stretch();
        var back = MenuUi.Button(world, front.Transform, TitleButton, "\u2190 Title", MenuUi.Slate, new Vector2(220f, 76f), new Vector2(0f, 1f), new Vector2(36f + 110f, -168f), 38f);
        back.Clicked += loader.ResetGame;
        var settingsButton = MenuUi.Button(world, front.Transform, SettingsButton, "Settings", MenuUi.Sky, new Vector2(220f, 76f), new Vector2(0f, 1f), new Vector2(36f + 110f + 240f, -168f), 38f);

        BuildCentre(world, front.Transform, loader, out var play);
        var nameCard = BuildNameCard(world, canvas);
        var (skinsTab, marketTab) = BuildTabs(world, front.Transform);

        var shortcuts = world.CreateObject("Keys").AddComponent<KeyShortcuts>();
        shortcuts.enterButton = play;

        // The shops, the settings and the quit question; Esc closes the one on top, or asks before quitting.
        var stand = ShopStand.Build(world);
        var screens = control.AddComponent<MenuScreens>();
        screens.stand = stand;
        screens.skins = SkinShopScreen.Create(world, stand, screens.CloseSkins);
        screens.market = MarketScreen.Create(world, stand, nameCard, front.Object);
        screens.settings = SettingsScreen.Create(world, sortOrder: 70);
        screens.quit = QuitDialog.Create(world);
        screens.shortcuts = shortcuts;
        screens.front = front.Object;
        screens.nameCard = nameCard;
        screens.skinsTab = skinsTab;
        screens.marketTab = marketTab;
        screens.settingsButton = settingsButton;
        skinsTab.Clicked += screens.OpenSkins;
        marketTab.Clicked += screens.OpenMarket;
        settingsButton.Clicked += screens.OpenSettings;
    }

    private static void BuildCentre(World world, Transform canvas, UILoaderButton loader, out UiButton play)
    {
        var column = MenuUi.Group(world, canvas, "Buttons");
        column.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(700f, 640f), null, new Vector2(-40f, 10f));
        column.Object.AddComponent<UIPopIn>().delay = 0.35f;

        play = MenuUi.Button(world, column.Transform, PlayButton, "PLAY", MenuUi.Go, new Vector2(640f, 170f), new Vector2(0.5f, 1f), new Vector2(0f, -110f), 96f);
        play.Clicked += loader.LoadGame;

        var lobby = MenuUi.Button(world, column.Transform, LobbyButton, "Match lobby", MenuUi.Sky, new Vector2(310f, 104f), new Vector2(0.5f, 1f), new Vector2(-165f, -290f), 44f);
        lobby.Clicked += loader.ShowConnectionWindow;
        var checker = lobby.Object.AddComponent<GoldChecker>();
        checker.HasCoinPanel = Caption(world, lobby.Transform, "Has Coins", "Entry: 30 coins", new Color(1f, 1f, 1f, 0.85f));
        checker.NoCoinPanel = Caption(world, lobby.Transform, "No Coins", "You need 30 coins", Color.FromBytes(255, 150, 140));

        var board = MenuUi.Button(world, column.Transform, LeaderboardButton, "Leaderboard", s_violet, new Vector2(310f, 104f), new Vector2(0.5f, 1f), new Vector2(165f, -290f), 44f);
        board.Clicked += loader.ShowLeaderBoard;

        bool online = world.Scenes.IndexOf(GameScenes.Online) >= 0;
        var run = MenuUi.Button(world, column.Transform, OnlineButton, online ? "Online run" : "Online \u00B7 soon", MenuUi.Slate, new Vector2(310f, 104f), new Vector2(0.5f, 1f), new Vector2(-165f, -460f), 44f);
        run.Interactable = online;
        run.Clicked += () => loader.LoadOnlineRun();

        var video = MenuUi.Button(world, column.Transform, VideoButton, RewardedVideoButton.WaitingText, MenuUi.Orange, new Vector2(310f, 104f), new Vector2(0.5f, 1f), new Vector2(165f, -460f), 38f);
        var watcher = video.Object.AddComponent<RewardedVideoButton>();
        watcher.button = video;
        watcher.label = MenuUi.LabelOf(video);
        video.Clicked += watcher.Watch;
    }

    private static SceneObject BuildNameCard(World world, Transform canvas)
    {
        var card = MenuUi.Card(world, canvas, "Name Card", 40f);
        card.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(520f, 250f), new Vector2(0f, 0.5f), new Vector2(60f, 150f));
        card.Object.AddComponent<UIPopIn>().delay = 0.45f;
        var caption = MenuUi.Label(world, card.Transform, "Caption", "YOUR NAME", 34f, new Color(1f, 1f, 1f, 0.7f));
        caption.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(30f, -76f), new Vector2(-30f, -16f));
        caption.HorizontalAlignment = UiHorizontalAlignment.Left;

        var field = world.CreateObject(NameField, card.Transform);
        field.AddComponent<UiRect>().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(30f, 40f), new Vector2(-30f, 140f));
        var face = field.AddComponent<UiImage>();
        face.Color = Color.White;
        face.CornerRadius = 26f;
        var input = field.AddComponent<UiTextInput>();
        input.MaxLength = 24;
        input.Placeholder = "Type your name";
        input.FontSize = 50f;
        input.TextColor = Color.FromBytes(40, 48, 92);
        input.Padding = 28f;
        field.AddComponent<PlayerName>();
        return card.Object;
    }

    // The skin shop's and the market's tabs, under the name card.
    private static (UiButton Skins, UiButton Market) BuildTabs(World world, Transform parent)
    {
        var tabs = MenuUi.Group(world, parent, ShopTabs);
        tabs.SetPoint(new Vector2(0f, 0.5f), new Vector2(520f, 250f), new Vector2(0f, 0.5f), new Vector2(60f, -130f));
        tabs.Object.AddComponent<UIPopIn>().delay = 0.55f;
        var skins = Tab(world, tabs.Transform, SkinsTab, "Skins", new Vector2(0f, 0f));
        var market = Tab(world, tabs.Transform, MarketTab, "Market", new Vector2(270f, 0f));
        var line = MenuUi.Label(world, tabs.Transform, "Line", "Skins, dances and characters", 30f, new Color(1f, 1f, 1f, 0.85f), outline: 2f);
        line.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 60f));
        return (skins, market);
    }

    private static UiButton Tab(World world, Transform parent, string name, string label, Vector2 at) =>
        MenuUi.Button(world, parent, name, label, Color.FromBytes(255, 107, 107), new Vector2(250f, 150f), new Vector2(0f, 1f), at + new Vector2(125f, -75f), 46f);

    private static SceneObject Caption(World world, Transform button, string name, string text, Color color)
    {
        var label = MenuUi.Label(world, button, name, text, 30f, color, outline: 2f);
        label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(-20f, -44f), new Vector2(20f, -6f));
        return label.Object;
    }
}
