/*
 * Builds a small UI under its own object and keeps two parts of it moving. Awake creates a child
 * canvas, then a panel, and under it the title, button, bar, text field and toggle, each made by
 * Element and then given its place and its visual component. It also stores the references that
 * the later callbacks use. After that, Update sweeps the bar from unscaled time, and OnClicked,
 * subscribed in Awake, rewrites the button's label with the running click count.
 */
using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Showcase;

/// <summary>
/// A demonstration panel that exercises every UI control: a rounded panel with a title, a button (squash, click
/// sound, a click counter), a fill bar that sweeps, a text field and a toggle. Add it to an empty object; it builds
/// its own canvas under that object on creation. Part of the showcase scene.
/// </summary>
public sealed class ShowcasePanel : Component
{
    /// <summary>
    /// Null until Awake has built the bar, which is why Update tests it before use.
    /// </summary>
    private UiImage? _fill;
    private float _time;
    private int _clicks;

    /// <summary>The title text.</summary>
    public UiText? Title { get; private set; }

    /// <summary>The button.</summary>
    public UiButton? Button { get; private set; }

    /// <summary>The button's label.</summary>
    public UiText? ButtonLabel { get; private set; }

    /// <summary>The text field.</summary>
    public UiTextInput? Field { get; private set; }

    /// <summary>The toggle.</summary>
    public UiToggle? Toggle { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        var canvasObj = World.CreateObject("Showcase Canvas", Transform);
        canvasObj.AddComponent<Canvas>().SortOrder = 5;

        var panel = Element("Panel", canvasObj.Transform);
        // Anchor and pivot are both the panel's top left corner and y grows upwards, so (40, -40)
        // leaves a 40-unit margin from the canvas's left and top edges.
        panel.SetPoint(new Vector2(0f, 1f), new Vector2(620f, 520f), pivot: new Vector2(0f, 1f), position: new Vector2(40f, -40f));
        var face = panel.Object.AddComponent<UiImage>();
        face.Color = new Color(1f, 1f, 1f, 0.9f);
        face.CornerRadius = 36f;
        face.BorderWidth = 3f;
        face.BorderColor = new Color(0.35f, 0.45f, 0.7f, 0.5f);

        var title = Element("Title", panel.Transform);
        // Anchored to the whole top edge, so the width follows the panel: 620 less 30 on each side
        // gives 560. The offsets -110 and -24 make it 86 high.
        title.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -110f), new Vector2(-30f, -24f));
        Title = title.Object.AddComponent<UiText>();
        Title.Text = "Dashline";
        Title.FontSize = 64f;
        Title.Color = new Color(0.22f, 0.27f, 0.45f);

        var button = Element("Button", panel.Transform);
        button.SetPoint(new Vector2(0.5f, 1f), new Vector2(360f, 100f), position: new Vector2(0f, -190f));
        var buttonFace = button.Object.AddComponent<UiImage>();
        buttonFace.Color = new Color(1f, 0.56f, 0.22f);
        // Half the button's height of 100, which rounds the ends into full semicircles; change
        // both together.
        buttonFace.CornerRadius = 50f;
        Button = button.Object.AddComponent<UiButton>();
        Button.ClickSound = GameSounds.CoinTick();
        Button.Clicked += OnClicked;
        var label = Element("Label", button.Transform);
        label.Stretch();
        ButtonLabel = label.Object.AddComponent<UiText>();
        ButtonLabel.Text = "PLAY";
        ButtonLabel.FontSize = 48f;
        ButtonLabel.OutlineWidth = 3f;

        var bar = Element("Bar", panel.Transform);
        bar.SetPoint(new Vector2(0.5f, 1f), new Vector2(540f, 40f), position: new Vector2(0f, -300f));
        var track = bar.Object.AddComponent<UiImage>();
        track.Color = new Color(0.86f, 0.87f, 0.92f);
        track.CornerRadius = 20f;
        var fill = Element("Fill", bar.Transform);
        // The fill covers the whole track, so FillAmount alone decides how much of the bar shows.
        fill.Stretch();
        _fill = fill.Object.AddComponent<UiImage>();
        _fill.Color = new Color(0.32f, 0.8f, 0.45f);
        _fill.CornerRadius = 20f;
        _fill.RaycastTarget = false;

        var field = Element("Field", panel.Transform);
        // Field and toggle share y = -410 and a vertical pivot of 0.5, so their centres line up
        // despite different heights. Across the 620-wide panel the field spans 40 to 420 and the
        // toggle 450 to 580, 30 apart.
        field.SetPoint(new Vector2(0f, 1f), new Vector2(380f, 84f), pivot: new Vector2(0f, 0.5f), position: new Vector2(40f, -410f));
        var fieldFace = field.Object.AddComponent<UiImage>();
        fieldFace.Color = new Color(0.96f, 0.96f, 0.98f);
        fieldFace.CornerRadius = 16f;
        fieldFace.BorderWidth = 3f;
        Field = field.Object.AddComponent<UiTextInput>();
        Field.Placeholder = "Your name";
        Field.MaxLength = 16;

        var toggle = Element("Toggle", panel.Transform);
        toggle.SetPoint(new Vector2(1f, 1f), new Vector2(130f, 66f), pivot: new Vector2(1f, 0.5f), position: new Vector2(-40f, -410f));
        Toggle = toggle.Object.AddComponent<UiToggle>();
        Toggle.SetIsOnWithoutNotify(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        if (_fill is not null)
        {
            // The sine keeps the amount between 0.05 and 0.95, so the bar is never quite empty or
            // full; one sweep there and back takes 2π / 1.3, about 4.8 s.
            _fill.FillAmount = 0.5f + (0.45f * MathF.Sin(_time * 1.3f));
        }
    }

    private void OnClicked()
    {
        _clicks++;
        if (ButtonLabel is not null)
        {
            // The count was raised just before, so the first click shows "PLAY x1"; the invariant
            // culture keeps the text the same on every system.
            ButtonLabel.Text = "PLAY x" + _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private UiRect Element(string name, Transform parent) => World.CreateObject(name, parent).AddComponent<UiRect>();
}
