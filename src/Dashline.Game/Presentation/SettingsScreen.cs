using System.Numerics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// The settings screen, over the menu or a paused race: music and effects each with their on/off switch (the same
/// keys as the HUD's sound toggles) and a volume slider, fullscreen, vertical sync, the frame-rate cap, and the
/// controls. Every change is stored at once and takes effect at once (sound through the mixer, the window through
/// <see cref="DisplaySettings"/>). Esc or gamepad B closes it when <see cref="closeOnCancel"/> (a screen that owns it
/// may close it itself instead), as does the Back button.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The Back button's object name (scripts click it by name).</summary>
    public const string BackButton = "Settings Back";

    /// <summary>The screen's title.</summary>
    public const string Title = "Settings";

    /// <summary>What the controls box lists.</summary>
    public const string ControlsText =
        "Run: hold the mouse button, Space, gamepad A or the right trigger\n" +
        "Pause: Esc or Start  \u00B7  Fullscreen: F11  \u00B7  Diagnostics: F3\n" +
        "Menus: arrows or D-pad / stick, Tab; Enter or A presses; Esc or B goes back";

    /// <summary>The music on/off switch.</summary>
    public UiToggle? musicToggle;

    /// <summary>The music volume, 0 to 100.</summary>
    public UiSlider? musicVolume;

    /// <summary>The effects on/off switch.</summary>
    public UiToggle? effectsToggle;

    /// <summary>The effects volume, 0 to 100.</summary>
    public UiSlider? effectsVolume;

    /// <summary>Fullscreen on or off.</summary>
    public UiToggle? fullscreen;

    /// <summary>Vertical sync on or off.</summary>
    public UiToggle? vsync;

    /// <summary>The frame-rate cap, an index into <see cref="DisplaySettings.FpsCapChoices"/>.</summary>
    public UiSlider? frameCap;

    /// <summary>Shows the music volume.</summary>
    public UiText? musicValue;

    /// <summary>Shows the effects volume.</summary>
    public UiText? effectsValue;

    /// <summary>Shows the frame-rate cap.</summary>
    public UiText? frameCapValue;

    /// <summary>Closes the screen.</summary>
    public UiButton? back;

    /// <summary>Whether Esc and gamepad B close the screen (off when the screen that opened it decides).</summary>
    public bool closeOnCancel = true;

    private bool _loading;

    /// <summary>Raised when the screen has closed.</summary>
    public event Action? Closed;

    /// <summary>True while the screen is shown.</summary>
    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Builds the screen (hidden) on its own canvas at <paramref name="sortOrder"/> and returns it.</summary>
    public static SettingsScreen Create(World world, int sortOrder = 70)
    {
        ArgumentNullException.ThrowIfNull(world);
        SettingsScreen? screen = null;
        world.CreateObject("Settings Screen", o =>
        {
            var canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            o.AddComponent<UiRect>().Stretch();
            var dim = o.AddComponent<UiImage>();
            dim.Color = new Color(0.03f, 0.04f, 0.1f, 0.55f);
            dim.RaycastTarget = true;

            var card = MenuUi.Card(world, o.Transform, "Card");
            card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(1240f, 960f));
            var title = MenuUi.Label(world, card.Transform, "Title", Title, 84f, MenuUi.Gold, outline: 4f);
            title.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -140f), new Vector2(0f, -20f));

            var s = o.AddComponent<SettingsScreen>();
            (s.musicToggle, s.musicVolume, s.musicValue) = SoundRow(world, card.Transform, "Music", 0.77f);
            (s.effectsToggle, s.effectsVolume, s.effectsValue) = SoundRow(world, card.Transform, "Effects", 0.66f);
            s.fullscreen = ToggleRow(world, card.Transform, "Fullscreen", 0.55f);
            s.vsync = ToggleRow(world, card.Transform, "Vertical sync", 0.44f);
            (s.frameCap, s.frameCapValue) = SliderRow(world, card.Transform, "Frame cap", 0.33f, 0, DisplaySettings.FpsCapChoices.Count - 1);

            var box = MenuUi.Panel(world, card.Transform, "Controls", new Color(0f, 0f, 0f, 0.22f), 24f);
            box.GetComponent<UiRect>()!.Set(new Vector2(0.05f, 0.12f), new Vector2(0.95f, 0.27f), Vector2.Zero, Vector2.Zero);
            var lines = MenuUi.Label(world, box.Transform, "Lines", ControlsText, 27f, new Color(1f, 1f, 1f, 0.85f));
            lines.GetComponent<UiRect>()!.Stretch(16f);
            lines.Bold = false;

            s.back = MenuUi.Button(world, card.Transform, BackButton, "Back", MenuUi.Sky, new Vector2(320f, 96f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), 48f);
            canvas.FirstSelected = s.musicToggle;
            screen = s;
            o.SetActive(false);
        });
        return screen!;
    }

    /// <summary>Shows the screen with the stored settings; the keyboard and gamepad start on the music switch.</summary>
    public void Open()
    {
        Object.SetActive(true);
        Load();
        UiSystem.Of(World).MoveSelection(musicToggle);
    }

    /// <summary>Hides the screen and raises <see cref="Closed"/>.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Object.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>The text of a frame-rate cap: "Display" for 0, else "60 FPS".</summary>
    public static string FrameCapText(int cap) => cap <= 0 ? "Display" : NumberText.Of(cap) + " FPS";

    /// <inheritdoc />
    protected override void Awake()
    {
        if (musicToggle is not null)
        {
            musicToggle.Changed += on => SetOn(PreferenceKeys.MusicSetting, on);
        }

        if (effectsToggle is not null)
        {
            effectsToggle.Changed += on => SetOn(PreferenceKeys.EffectsSetting, on);
        }

        if (musicVolume is not null)
        {
            musicVolume.Changed += v => SetVolume(PreferenceKeys.MusicSetting, v, musicValue);
        }

        if (effectsVolume is not null)
        {
            effectsVolume.Changed += v => SetVolume(PreferenceKeys.EffectsSetting, v, effectsValue);
        }

        if (fullscreen is not null)
        {
            fullscreen.Changed += on => Display().Fullscreen = on;
        }

        if (vsync is not null)
        {
            vsync.Changed += on => Display().VSync = on;
        }

        if (frameCap is not null)
        {
            frameCap.Changed += SetFrameCap;
        }

        if (back is not null)
        {
            back.Clicked += Close;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (closeOnCancel && World.Input.IsActionPressed(InputAction.Cancel))
        {
            Close();
        }
    }

    private static (UiToggle Toggle, UiSlider Slider, UiText Value) SoundRow(World world, Transform card, string name, float y)
    {
        var row = Row(world, card, name, y);
        var toggle = Toggle(world, row, name + " Toggle", new Vector2(340f, 0f));
        var slider = Slider(world, row, name + " Volume", new Vector2(520f, 0f), 0, 100);
        var value = Value(world, row, new Vector2(950f, 0f));
        return (toggle, slider, value);
    }

    private static UiToggle ToggleRow(World world, Transform card, string name, float y) => Toggle(world, Row(world, card, name, y), name + " Toggle", new Vector2(340f, 0f));

    private static (UiSlider Slider, UiText Value) SliderRow(World world, Transform card, string name, float y, int min, int max)
    {
        var row = Row(world, card, name, y);
        return (Slider(world, row, name + " Slider", new Vector2(340f, 0f), min, max, width: 600f), Value(world, row, new Vector2(950f, 0f)));
    }

    private static Transform Row(World world, Transform card, string name, float y)
    {
        var row = MenuUi.Group(world, card, name + " Row");
        row.Set(new Vector2(0f, y), new Vector2(1f, y), new Vector2(60f, -45f), new Vector2(-60f, 45f));
        var label = MenuUi.Label(world, row.Transform, "Label", name, 44f, Color.White, outline: 2f);
        label.HorizontalAlignment = UiHorizontalAlignment.Left;
        label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(320f, 0f));
        return row.Transform;
    }

    private static UiToggle Toggle(World world, Transform row, string name, Vector2 left)
    {
        var o = world.CreateObject(name, row);
        o.AddComponent<UiRect>().SetPoint(new Vector2(0f, 0.5f), new Vector2(140f, 70f), new Vector2(0f, 0.5f), left);
        var toggle = o.AddComponent<UiToggle>();
        toggle.OnColor = MenuUi.Go;
        return toggle;
    }

    private static UiSlider Slider(World world, Transform row, string name, Vector2 left, int min, int max, float width = 420f)
    {
        var o = world.CreateObject(name, row);
        o.AddComponent<UiRect>().SetPoint(new Vector2(0f, 0.5f), new Vector2(width, 64f), new Vector2(0f, 0.5f), left);
        var slider = o.AddComponent<UiSlider>();
        slider.WholeNumbers = true;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = max - min > 10 ? 5f : 1f;
        slider.FillColor = MenuUi.Gold;
        return slider;
    }

    private static UiText Value(World world, Transform row, Vector2 left)
    {
        var value = MenuUi.Label(world, row, "Value", string.Empty, 40f, MenuUi.Gold, outline: 2f);
        value.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(170f, 70f), new Vector2(0f, 0.5f), left);
        value.HorizontalAlignment = UiHorizontalAlignment.Right;
        return value;
    }

    private DisplaySettings Display() => DisplaySettings.Of(World);

    // The controls show what is stored; nothing is written while they are set.
    private void Load()
    {
        _loading = true;
        musicToggle?.SetIsOnWithoutNotify(SoundSettings.IsOn(Prefs, PreferenceKeys.MusicSetting, Log));
        effectsToggle?.SetIsOnWithoutNotify(SoundSettings.IsOn(Prefs, PreferenceKeys.EffectsSetting, Log));
        LoadVolume(musicVolume, musicValue, PreferenceKeys.MusicSetting);
        LoadVolume(effectsVolume, effectsValue, PreferenceKeys.EffectsSetting);
        var display = Display();
        fullscreen?.SetIsOnWithoutNotify(display.Fullscreen);
        vsync?.SetIsOnWithoutNotify(display.VSync);
        int index = 0;
        for (int i = 0; i < DisplaySettings.FpsCapChoices.Count; i++)
        {
            if (DisplaySettings.FpsCapChoices[i] == display.FpsCap)
            {
                index = i;
            }
        }

        frameCap?.SetValueWithoutNotify(index);
        if (frameCapValue is not null)
        {
            frameCapValue.Text = FrameCapText(display.FpsCap);
        }

        _loading = false;
    }

    private void LoadVolume(UiSlider? slider, UiText? value, string channel)
    {
        int volume = SoundSettings.Volume(Prefs, channel, Log);
        slider?.SetValueWithoutNotify(volume);
        ShowVolume(value, volume);
    }

    private static void ShowVolume(UiText? text, int volume)
    {
        if (text is not null)
        {
            text.Text = NumberText.Of(volume) + "%";
        }
    }

    private void SetOn(string channel, bool on)
    {
        if (!_loading)
        {
            SoundSettings.SetOn(World, channel, on);
        }
    }

    private void SetVolume(string channel, float value, UiText? text)
    {
        int volume = (int)MathF.Round(value);
        ShowVolume(text, volume);
        if (!_loading)
        {
            SoundSettings.SetVolume(World, channel, volume);
        }
    }

    private void SetFrameCap(float value)
    {
        int index = Math.Clamp((int)MathF.Round(value), 0, DisplaySettings.FpsCapChoices.Count - 1);
        int cap = DisplaySettings.FpsCapChoices[index];
        if (frameCapValue is not null)
        {
            frameCapValue.Text = FrameCapText(cap);
        }

        if (!_loading)
        {
            Display().FpsCap = cap;
        }
    }
}
