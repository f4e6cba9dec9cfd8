using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Levels;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The name floating over a runner: a rounded label in the runner's skin colour, kept over the runner's head by a
/// <see cref="UiFollowTarget"/>, showing the runner's display name (its object's name) cut to
/// <see cref="DisplayNames.MaxLength"/> characters, whatever was stored. The race manager and the player's control
/// rename runners after they are created, so the label follows the name rather than copying it once.
/// The labels live on one shared canvas under the hold area's, and never catch the pointer; the player's own label
/// (tag <see cref="Tags.Player"/>) has a white rim, is a little larger, carries a "YOU" badge above it and sits on a
/// canvas of its own above the others, so it is found at a glance in every view among labels that may all read
/// "New Player".
/// <para>Each frame the label eases down to a knocked-down runner lying on the track and back up when it stands, and
/// shrinks with the runner's distance from the camera (down to <see cref="MinScale"/>), so far labels crowd less.
/// The scene's <see cref="NameTagLayout"/> does this for every label at once, after the camera has moved, and makes
/// labels that would cover one another room.</para>
/// </summary>
public sealed class NameTag : Component
{
    /// <summary>Height of the label above the runner's feet.</summary>
    public const float Height = 2.3f;

    /// <summary>Height of the label above the feet of a runner that lies knocked down.</summary>
    public const float DownHeight = 1.05f;

    /// <summary>The smallest scale a far label shrinks to.</summary>
    public const float MinScale = 0.6f;

    /// <summary>The name of the canvas that holds every label.</summary>
    public const string CanvasName = "Name Tags";

    /// <summary>The name of the canvas that holds the player's label, drawn above <see cref="CanvasName"/>.</summary>
    public const string PlayerCanvasName = "Player Name Tag";

    // Up to this distance from the camera (the race camera's, behind the runner) a label keeps its full size.
    private const float FullSizeDistance = 8.5f;

    // How quickly the label follows a runner falling or getting up, per second.
    private const float HeightEasing = 7f;

    private const float PlayerSize = 1.12f;

    /// <summary>The text of the badge over the player's own label.</summary>
    public const string YouBadgeText = "YOU";

    // The runner's name the label was last set from, and what it shows.
    private string? _source;
    private string? _shown;
    private UiImage? _panel;
    private CharacterController? _movement;
    private UiFollowTarget? _follow;
    private Transform? _camera;
    private float _height = Height;
    private float _size = 1f;

    /// <summary>The label's panel colour (the runner's skin).</summary>
    public Color color = Color.White;

    /// <summary>The label's text, created on the start step.</summary>
    public UiText? text;

    /// <summary>The label's element, created on the start step.</summary>
    public UiRect? label;

    /// <summary>The "YOU" badge over the player's own label, or null on other labels.</summary>
    public UiRect? badge;

    /// <summary>The name on display, cut as <see cref="DisplayNames.Shorten"/> cuts it.</summary>
    public string Label => _shown ?? string.Empty;

    /// <summary>True on the player's own runner's label.</summary>
    public bool IsOwn { get; private set; }

    /// <summary>The runner the label is over, or null.</summary>
    public CharacterController? Runner => _movement;

    /// <summary>The label's follower, created on the start step.</summary>
    public UiFollowTarget? Follow => _follow;

    /// <summary>The runner's fade near the lens, when it has one; the label fades with the runner.</summary>
    public NearLensFade? LensFade { get; private set; }

    /// <summary>Gives <paramref name="runner"/> a name tag in <paramref name="color"/>.</summary>
    public static NameTag Attach(SceneObject runner, Color color)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var tag = runner.AddComponent<NameTag>();
        tag.color = color;
        return tag;
    }

    /// <summary>Paints the label in <paramref name="skin"/> (the runner's new skin colour), now or when it is made.</summary>
    public void SetColor(Color skin)
    {
        color = skin;
        if (_panel is not null)
        {
            _panel.Color = new Color(skin.R, skin.G, skin.B, Object.CompareTag(Tags.Player) ? 0.96f : 0.88f);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        bool own = Object.CompareTag(Tags.Player);
        IsOwn = own;
        _size = own ? PlayerSize : 1f;
        _movement = GetComponent<CharacterController>();
        LensFade = GetComponent<NearLensFade>();
        _camera = MainCamera.Find(World)?.Transform;
        string canvasName = own ? PlayerCanvasName : CanvasName;
        var canvas = World.FindObject(canvasName) ?? CreateCanvas(World, canvasName, own ? -9 : -10);
        var obj = World.CreateObject($"{DisplayNames.Shorten(Object.Name)} Tag", canvas.Transform);
        label = obj.AddComponent<UiRect>();
        label.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(230f, 54f), new Vector2(0.5f, 0f));
        var panel = obj.AddComponent<UiImage>();
        _panel = panel;
        SetColor(color);
        panel.CornerRadius = 16f;
        panel.RaycastTarget = false;
        if (own)
        {
            panel.BorderWidth = 4f;
            panel.BorderColor = Color.White;
        }

        _follow = obj.AddComponent<UiFollowTarget>();
        _follow.Target = Transform;
        _follow.WorldOffset = new Vector3(0f, Height, 0f);

        text = MenuUi.Label(World, obj.Transform, "Name", string.Empty, 32f, Color.White, outline: 3f);
        text.GetComponent<UiRect>()!.Stretch(6f);
        text.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        if (own)
        {
            badge = YouBadge(obj);
        }

        Refresh();
        NameTagLayout.Of(World).Add(this);
    }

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
        NameTagLayout.Find(World)?.Remove(this);
        if (label is { IsDestroyed: false })
        {
            World.Destroy(label.Object);
        }
    }

    /// <summary>Shows the runner's current name (a reference check; the text changes only after a rename).</summary>
    internal void Refresh()
    {
        // A reference check per frame; the text is set only when the runner was renamed.
        string name = Object.Name;
        if (text is not null && !ReferenceEquals(name, _source))
        {
            _source = name;
            _shown = DisplayNames.Shorten(name);
            text.Text = _shown;
        }
    }

    /// <summary>Eases the label's height to the runner's pose and sizes it by its distance from the camera.</summary>
    internal void Place()
    {
        if (_follow is null || label is null)
        {
            return;
        }

        // Eased per second, so the label glides the same at any frame rate.
        float target = _movement is { movementType: CharacterController.MovementType.FreeFall } ? DownHeight : Height;
        _height += (target - _height) * (1f - MathF.Exp(-HeightEasing * Time.DeltaTime));
        _follow.WorldOffset = new Vector3(0f, _height, 0f);

        if (_camera is null || _camera.Object.IsDestroyed)
        {
            _camera = MainCamera.Find(World)?.Transform;
        }

        float scale = _size;
        if (_camera is not null)
        {
            float distance = Vector3.Distance(_camera.Position, Transform.Position + _follow.WorldOffset);
            scale *= Math.Clamp(FullSizeDistance / MathF.Max(distance, 0.01f), MinScale, 1f);
        }

        label.Scale = new Vector2(scale);
    }

    // A small white pill with dark text, centred over the label's top edge.
    private static UiRect YouBadge(SceneObject label)
    {
        var world = label.World;
        var pill = MenuUi.Panel(world, label.Transform, "You", Color.White, 14f);
        var rect = pill.GetComponent<UiRect>()!;
        rect.SetPoint(new Vector2(0.5f, 1f), new Vector2(86f, 34f), new Vector2(0.5f, 0f), new Vector2(0f, 6f));
        var text = MenuUi.Label(world, pill.Transform, "Text", YouBadgeText, 24f, new Color(0.16f, 0.17f, 0.22f));
        text.GetComponent<UiRect>()!.Stretch(2f);
        return rect;
    }

    private static SceneObject CreateCanvas(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }
}
