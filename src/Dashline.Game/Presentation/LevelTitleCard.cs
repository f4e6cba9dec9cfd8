using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The level's name ("Meadow Dash") on a banner under the race HUD at the top of the screen during the start
/// countdown, over the countdown's numbers: it drops in
/// when the countdown begins, stays while it counts, and rises away as the race starts. It reads the live
/// <see cref="GameManager"/>'s countdown, so it needs no wiring beyond its text.
/// </summary>
public sealed class LevelTitleCard : Component
{
    /// <summary>Seconds the banner takes to drop in.</summary>
    public const float InSeconds = 0.45f;

    /// <summary>Seconds the banner takes to rise away once the race starts.</summary>
    public const float OutSeconds = 0.5f;

    /// <summary>How far below the screen's top edge the banner hangs, in reference pixels: under the race HUD's strip.</summary>
    public const float TopGap = 192f;

    // How far above its place the banner starts and ends, in reference pixels.
    private const float Travel = 60f;

    private float _in;
    private float _out = float.PositiveInfinity;
    private Vector2 _home;

    /// <summary>The banner.</summary>
    public UiRect? banner;

    /// <summary>The name on it.</summary>
    public UiText? title;

    /// <summary>True while any of the banner is on screen.</summary>
    public bool Showing => banner is { Alpha: > 0f };

    /// <summary>Creates the banner, on its own canvas above the level's UI, showing <paramref name="name"/>.</summary>
    public static LevelTitleCard Create(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(name);
        var canvas = world.CreateObject("Title Canvas");
        canvas.AddComponent<Canvas>().SortOrder = 40;
        var obj = MenuUi.Panel(world, canvas.Transform, "Level Title", new Color(0.13f, 0.15f, 0.26f, 0.62f), 24f).Object;
        var rect = obj.GetComponent<UiRect>()!;
        rect.SetPoint(new Vector2(0.5f, 1f), new Vector2(640f, 80f), new Vector2(0.5f, 1f), new Vector2(0f, -TopGap));
        rect.Alpha = 0f;
        var text = MenuUi.Label(world, obj.Transform, "Name", name, 52f, Color.White, outline: 4f);
        text.GetComponent<UiRect>()!.Stretch(8f);
        text.OutlineColor = new Color(0.05f, 0.05f, 0.12f, 0.6f);
        var card = obj.AddComponent<LevelTitleCard>();
        card.banner = rect;
        card.title = text;
        return card;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (banner is not null)
        {
            _home = banner.AnchoredPosition;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (banner is null)
        {
            return;
        }

        var gm = GameManager.instance;
        float dt = Time.DeltaTime;
        if (gm is not null && gm.CountdownRemaining > 0f)
        {
            _in = MathF.Min(InSeconds, _in + dt);
            float x = Ease.Evaluate(EaseType.OutBack, _in / InSeconds);
            Place(1f - x, Math.Clamp(_in / (InSeconds * 0.5f), 0f, 1f));
            _out = 0f;
            return;
        }

        if (_out < OutSeconds)
        {
            _out = MathF.Min(OutSeconds, _out + dt);
            float x = Ease.Evaluate(EaseType.InQuad, _out / OutSeconds);
            Place(x, 1f - x);
            return;
        }

        banner.Alpha = 0f;
    }

    // Raised by a share of its travel, at an opacity.
    private void Place(float raised, float alpha)
    {
        banner!.AnchoredPosition = _home + new Vector2(0f, Travel * raised);
        banner.Alpha = alpha;
    }
}
