using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The pause menu of a level: Esc (or gamepad Start) during the countdown or the race stops game time (time scale
/// 0: runners, obstacles, the countdown and every timed sequence stand still) and shows Resume, Restart, Settings
/// and Menu over a dimmed picture. Esc, B or Start again resume, and time goes on exactly where it stopped. Settings
/// opens the <see cref="SettingsScreen"/> above it; Esc or B there come back here. Once the level is over, or while
/// an advert's card pauses the game, Esc belongs to them and the menu stays shut.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The Resume button's object name.</summary>
    public const string ResumeButton = "Resume";

    /// <summary>The Restart button's object name.</summary>
    public const string RestartButton = "Restart";

    /// <summary>The Settings button's object name.</summary>
    public const string SettingsButton = "Pause Settings";

    /// <summary>The Menu button's object name.</summary>
    public const string MenuButton = "Pause Menu Button";

    /// <summary>The shown menu: dim, card and buttons (inactive while the race runs).</summary>
    public SceneObject? panel;

    /// <summary>Resumes the race.</summary>
    public UiButton? resume;

    /// <summary>Starts the level again.</summary>
    public UiButton? restart;

    /// <summary>Opens the settings.</summary>
    public UiButton? settingsButton;

    /// <summary>Leaves for the menu.</summary>
    public UiButton? menu;

    /// <summary>The settings screen it opens.</summary>
    public SettingsScreen? settings;

    private float _timeScale = 1f;
    private bool _leaving;

    /// <summary>True while the race is paused by this menu.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Builds the menu (shut) and its settings screen in <paramref name="world"/>; returns the menu.</summary>
    public static PauseMenu Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = SettingsScreen.Create(world, sortOrder: 70);
        settings.closeOnCancel = false;
        PauseMenu? menu = null;
        world.CreateObject("Pause", o =>
        {
            var canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = 60;
            o.AddComponent<UiRect>().Stretch();
            var root = world.CreateObject("Pause Panel", o.Transform);
            root.AddComponent<UiRect>().Stretch();
            var dim = root.AddComponent<UiImage>();
            dim.Color = new Color(0.03f, 0.04f, 0.1f, 0.5f);
            dim.RaycastTarget = true;

            var card = MenuUi.Card(world, root.Transform, "Card");
            card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(660f, 820f));
            var title = MenuUi.Label(world, card.Transform, "Title", "Paused", 96f, MenuUi.Gold, outline: 4f);
            title.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -160f), new Vector2(0f, -30f));

            var size = new Vector2(460f, 110f);
            var top = new Vector2(0.5f, 1f);
            var m = o.AddComponent<PauseMenu>();
            m.panel = root;
            m.resume = MenuUi.Button(world, card.Transform, ResumeButton, "Resume", MenuUi.Go, size, top, new Vector2(0f, -240f), 56f);
            m.restart = MenuUi.Button(world, card.Transform, RestartButton, "Restart", MenuUi.Orange, size, top, new Vector2(0f, -375f), 56f);
            m.settingsButton = MenuUi.Button(world, card.Transform, SettingsButton, "Settings", MenuUi.Sky, size, top, new Vector2(0f, -510f), 56f);
            m.menu = MenuUi.Button(world, card.Transform, MenuButton, "Menu", MenuUi.Slate, size, top, new Vector2(0f, -645f), 56f);
            var hint = MenuUi.Label(world, card.Transform, "Hint", "Esc, B or Start to resume", 30f, new Color(1f, 1f, 1f, 0.6f));
            hint.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 14f), new Vector2(0f, 64f));
            canvas.FirstSelected = m.resume;
            m.settings = settings;
            menu = m;
            root.SetActive(false);
        });
        return menu!;
    }

    /// <summary>Stops game time and shows the menu, Resume selected; ignored once the level is over.</summary>
    public void Pause()
    {
        if (IsOpen || GameManager.instance is not { IsOver: false })
        {
            return;
        }

        IsOpen = true;
        _timeScale = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
        panel?.SetActive(true);

        // Opened with a key: the keys carry on from Resume, shown at once.
        UiSystem.Of(World).SelectAndShow(resume);
        Log.Info("Race paused.");
    }

    /// <summary>Hides the menu (and the settings) and lets game time go on at the pace it had.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        settings?.Close();
        IsOpen = false;
        panel?.SetActive(false);
        Time.TimeScale = _timeScale;
        Log.Info("Race resumed.");
    }

    /// <summary>Starts the level again (behind the transition when the scene has a loader).</summary>
    public void Restart() => Leave(World.ActiveSceneIndex);

    /// <summary>Leaves for the menu (or quits a build without one).</summary>
    public void LeaveForMenu()
    {
        bool hasMenu = World.Scenes.Count > GameScenes.MenuIndex && World.Scenes.Entries[GameScenes.MenuIndex].Name == GameScenes.Menu;
        if (!hasMenu)
        {
            World.RequestQuit();
            return;
        }

        Leave(GameScenes.MenuIndex);
    }

    /// <summary>Opens the settings screen over the menu.</summary>
    public void OpenSettings() => settings?.Open();

    /// <inheritdoc />
    protected override void Awake()
    {
        if (resume is not null)
        {
            resume.Clicked += Resume;
        }

        if (restart is not null)
        {
            restart.Clicked += Restart;
        }

        if (settingsButton is not null)
        {
            settingsButton.Clicked += OpenSettings;
        }

        if (menu is not null)
        {
            menu.Clicked += LeaveForMenu;
        }

        if (settings is not null)
        {
            settings.Closed += BackFromSettings;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // An advert's card pauses the game and takes the keys.
        if (World.IsPaused || _leaving)
        {
            return;
        }

        var input = World.Input;
        if (!IsOpen)
        {
            if (input.IsActionPressed(InputAction.Pause))
            {
                Pause();
            }

            return;
        }

        if (input.IsActionPressed(InputAction.Cancel) || input.IsButtonPressed(GamepadButton.Start))
        {
            if (settings is { IsOpen: true })
            {
                settings.Close();
            }
            else
            {
                Resume();
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // Never leave the next scene with game time stopped.
        if (IsOpen)
        {
            Time.TimeScale = _timeScale;
        }
    }

    private void BackFromSettings()
    {
        if (IsOpen)
        {
            UiSystem.Of(World).MoveSelection(settingsButton);
        }
    }

    private void Leave(int index)
    {
        Resume();
        _leaving = true;
        if (LevelLoader.instance is { } loader)
        {
            loader.LoadLevel(index);
        }
        else
        {
            World.LoadScene(index);
        }
    }
}
