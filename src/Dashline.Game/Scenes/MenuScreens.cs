using Dashline.Engine.Input;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The menu's screens over its own: the skin shop, the market, the settings and the quit question. Esc (or gamepad
/// B) closes the one on top, and with none open asks before quitting. While one is open the menu's own keys
/// (<see cref="KeyShortcuts"/>: Enter plays) stand down and the menu's front (its buttons and tabs) hides behind the
/// shop. Leaving a screen puts the keyboard's selection back on the control that opened it.
/// </summary>
public sealed class MenuScreens : Component
{
    /// <summary>The skin shop.</summary>
    public SkinShopManager? skins;

    /// <summary>The market.</summary>
    public MarketScreen? market;

    /// <summary>The settings.</summary>
    public SettingsScreen? settings;

    /// <summary>The quit question.</summary>
    public QuitDialog? quit;

    /// <summary>The shops' stand.</summary>
    public ShopStand? stand;

    /// <summary>The menu's own keys.</summary>
    public KeyShortcuts? shortcuts;

    /// <summary>The menu's buttons and tabs, hidden while the skin shop is up (the market hides them itself).</summary>
    public SceneObject? front;

    /// <summary>The menu's name card, hidden while the skin shop is up.</summary>
    public SceneObject? nameCard;

    /// <summary>The Skins tab, selected again when the skin shop closes.</summary>
    public UiButton? skinsTab;

    /// <summary>The Market tab, selected again when the market closes.</summary>
    public UiButton? marketTab;

    /// <summary>The Settings button, selected again when the settings close.</summary>
    public UiButton? settingsButton;

    /// <summary>True while the skin shop is up.</summary>
    public bool SkinsOpen => skins is { Object.ActiveSelf: true };

    /// <summary>True while any screen or the question is up.</summary>
    public bool AnyOpen => SkinsOpen || market is { IsOpen: true } || settings is { IsOpen: true } || quit is { IsOpen: true };

    /// <summary>Opens the skin shop.</summary>
    public void OpenSkins()
    {
        if (skins is null || SkinsOpen)
        {
            return;
        }

        front?.SetActive(false);
        nameCard?.SetActive(false);
        stand?.Show(skins: true);
        skins.Object.SetActive(true);
        Reselect(skins.skinHolders.Length > 1 ? skins.skinHolders[1]?.GetComponent<UiButton>() : null);
    }

    /// <summary>Closes the skin shop; the menu's front comes back.</summary>
    public void CloseSkins()
    {
        if (!SkinsOpen)
        {
            return;
        }

        skins!.Object.SetActive(false);
        stand?.Hide();
        front?.SetActive(true);
        nameCard?.SetActive(true);
        Reselect(skinsTab);
    }

    /// <summary>Opens the market on its Dances tab.</summary>
    public void OpenMarket() => market?.Open();

    /// <summary>Opens the settings.</summary>
    public void OpenSettings() => settings?.Open();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (market is not null)
        {
            market.Closed += () => Reselect(marketTab);
        }

        if (settings is not null)
        {
            settings.closeOnCancel = false;
            settings.Closed += () => Reselect(settingsButton);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (shortcuts is not null)
        {
            shortcuts.Enabled = !AnyOpen;
        }

        if (World.IsPaused || LevelLoader.instance is { Loading: >= 0 } || UiSystem.Of(World).Focused is not null)
        {
            return;
        }

        if (!World.Input.IsActionPressed(InputAction.Cancel))
        {
            return;
        }

        if (quit is { IsOpen: true })
        {
            quit.Close();
        }
        else if (settings is { IsOpen: true })
        {
            settings.Close();
        }
        else if (SkinsOpen)
        {
            CloseSkins();
        }
        else if (market is { IsOpen: true })
        {
            market.Close();
        }
        else
        {
            quit?.Open(byKey: true);
        }
    }

    private void Reselect(UiSelectable? control) => UiSystem.Of(World).MoveSelection(control);
}
