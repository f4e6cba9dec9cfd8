using Dashline.Engine.Hosting;
using Dashline.Engine.Input;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Scenes;

/// <summary>The menu, its shops, the settings and the quit question driven by the keyboard alone.</summary>
public sealed class MenuKeysTests
{
    private const float Dt = 1f / 60f;

    private sealed class Menu : IDisposable
    {
        public Menu()
        {
            World = new World(prefs: Prefs, log: Log) { Resources = TempAssets.Shipped };
            new DashlineGame().Configure(World, new HostOptions { Headless = true });
            World.LoadSceneNow(GameScenes.MenuIndex);
            Seconds(1.5);
        }

        public MemoryPreferenceStore Prefs { get; } = new();

        public MemoryLog Log { get; } = new();

        public World World { get; }

        public UiSystem Ui => UiSystem.Of(World);

        public string? Selected => Ui.Selected?.Object.Name;

        public void Seconds(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / Dt); i++)
            {
                World.Input.BeginFrame();
                World.Frame(Dt);
            }
        }

        public void Tap(Key key)
        {
            World.Input.BeginFrame();
            World.Input.SetKey(key, true);
            World.Frame(Dt);
            World.Input.BeginFrame();
            World.Input.SetKey(key, false);
            World.Frame(Dt);
        }

        // Tab until the keyboard's selection is on the control named <paramref name="name"/>.
        public void TabTo(string name)
        {
            for (int i = 0; i < 40 && Selected != name; i++)
            {
                Tap(Key.Tab);
            }

            Assert.Equal(name, Selected);
        }

        public bool Open(string screen) => World.FindObject(screen) is { ActiveInHierarchy: true };

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void SkinsMarketSettingsAndQuit_AllAnswerToTheKeyboard()
    {
        using var m = new Menu();
        m.Prefs.SetInt("gold", 500);
        m.Prefs.SetInt("AzureState", 0);

        // The skin shop: Enter on its tab, Right browses from the current slot, Enter there buys, Esc goes back.
        m.TabTo(MenuScene.SkinsTab);
        m.Tap(Key.Enter);
        Assert.True(m.Open(SkinShopScreen.ScreenName));
        Assert.Equal(SkinShopScreen.CurrentSlot, m.Selected);
        var shop = m.World.FindObjectOfType<SkinShopManager>()!;
        m.Tap(Key.Right);
        Assert.Equal(1, shop.selected);
        var skin = shop.skinList[1];
        m.Tap(Key.Enter);
        Assert.Equal(skin.isPreUnlocked ? 500 : 500 - skin.cost, m.Prefs.GetInt("gold", 150));
        m.Tap(Key.Escape);
        Assert.False(m.Open(SkinShopScreen.ScreenName));
        Assert.Equal(MenuScene.SkinsTab, m.Selected);

        // The market: Enter on its tab opens the dances; an item, then Buy, with Enter; Esc closes the tab.
        m.TabTo(MenuScene.MarketTab);
        m.Tap(Key.Enter);
        Assert.True(m.Open(MarketScreen.ScreenName));
        m.TabTo(MarketScreen.ItemName(1));
        m.Tap(Key.Enter);
        m.TabTo(MarketScreen.BuyButton);
        m.Tap(Key.Enter);
        Assert.Equal(1, m.Prefs.GetInt("marketItem1", 0));
        m.Tap(Key.Escape);
        Assert.False(m.Open(MarketScreen.ScreenName));
        Assert.Equal(MenuScene.MarketTab, m.Selected);

        // The settings: a volume down with Left, back with Esc.
        m.TabTo(MenuScene.SettingsButton);
        m.Tap(Key.Enter);
        m.TabTo("Effects Volume");
        m.Tap(Key.Left);
        Assert.Equal(95, m.Prefs.GetInt("EffectsVolume", 100));
        m.Tap(Key.Escape);
        Assert.Equal(MenuScene.SettingsButton, m.Selected);

        // Esc with nothing open asks first: Stay stays, Quit quits.
        m.Tap(Key.Escape);
        Assert.True(m.Open("Quit Dialog"));
        Assert.Equal(QuitDialog.StayButton, m.Selected);
        m.Tap(Key.Enter);
        Assert.False(m.Open("Quit Dialog"));
        Assert.False(m.World.QuitRequested);
        m.Tap(Key.Escape);
        m.Tap(Key.Left);
        Assert.Equal(QuitDialog.QuitButton, m.Selected);
        m.Tap(Key.Enter);
        Assert.True(m.World.QuitRequested);
        Assert.Equal(GameScenes.Menu, m.World.ActiveSceneName);
    }

    [Fact]
    public void Enter_WithNothingSelected_StillPlays()
    {
        using var m = new Menu();

        m.Tap(Key.Enter);
        m.Seconds(1);

        Assert.StartsWith("lvl", m.World.ActiveSceneName, StringComparison.Ordinal);
    }
}
