using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The name floating over a runner: a rounded label in the runner's skin colour, kept over the runner's head by a
/// <see cref="UiFollowTarget"/>, showing the runner's display name (its object's name). The race manager and the
/// player's control rename runners after they are created, so the label follows the name rather than copying it once.
/// The labels live on one shared canvas under the hold area's, and never catch the pointer.
/// </summary>
public sealed class NameTag : Component
{
    /// <summary>Height of the label above the runner's feet.</summary>
    public const float Height = 2.3f;

    /// <summary>The name of the canvas that holds every label.</summary>
    public const string CanvasName = "Name Tags";

    private string? _shown;

    /// <summary>The label's panel colour (the runner's skin).</summary>
    public Color color = Color.White;

    /// <summary>The label's text, created on the start step.</summary>
    public UiText? text;

    /// <summary>The label's element, created on the start step.</summary>
    public UiRect? label;

    /// <summary>The name on display.</summary>
    public string Label => _shown ?? string.Empty;

    /// <summary>Gives <paramref name="runner"/> a name tag in <paramref name="color"/>.</summary>
    public static NameTag Attach(SceneObject runner, Color color)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var tag = runner.AddComponent<NameTag>();
        tag.color = color;
        return tag;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var canvas = World.FindObject(CanvasName) ?? CreateCanvas(World);
        var obj = World.CreateObject($"{Object.Name} Tag", canvas.Transform);
        label = obj.AddComponent<UiRect>();
        label.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(230f, 54f), new Vector2(0.5f, 0f));
        var panel = obj.AddComponent<UiImage>();
        panel.Color = new Color(color.R, color.G, color.B, 0.88f);
        panel.CornerRadius = 16f;
        panel.RaycastTarget = false;
        var follow = obj.AddComponent<UiFollowTarget>();
        follow.Target = Transform;
        follow.WorldOffset = new Vector3(0f, Height, 0f);

        var textObj = World.CreateObject("Name", obj.Transform);
        textObj.AddComponent<UiRect>().Stretch(6f);
        text = textObj.AddComponent<UiText>();
        text.FontSize = 32f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineWidth = 3f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        Refresh();
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Refresh();

    /// <inheritdoc />
    protected override void OnEnable() => label?.Object.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (label is { IsDestroyed: false })
        {
            label.Object.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (label is { IsDestroyed: false })
        {
            World.Destroy(label.Object);
        }
    }

    private void Refresh()
    {
        // A reference check per frame; the text is set only when the runner was renamed.
        string name = Object.Name;
        if (text is not null && !ReferenceEquals(name, _shown))
        {
            _shown = name;
            text.Text = name;
        }
    }

    private static SceneObject CreateCanvas(World world)
    {
        var obj = world.CreateObject(CanvasName);
        obj.AddComponent<Canvas>().SortOrder = -10;
        return obj;
    }
}
