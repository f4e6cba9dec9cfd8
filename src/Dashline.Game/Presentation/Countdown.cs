using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The start countdown on screen: a big "3", "2", "1" while the race manager counts in, then "GO" when the race
/// starts. Each number pops in (grows past its size and settles back) with a beep, and the "GO" bursts out with a
/// higher one and fades away.
/// Reads the live <see cref="GameManager"/>, so it needs no wiring of its own.
/// </summary>
public sealed class Countdown : Component
{
    /// <summary>Where the count stands, as a share of the screen's height from its bottom.</summary>
    public const float CentreHeight = 0.645f;

    private const float PopSeconds = 0.35f;
    private const float GoSeconds = 0.9f;

    private static readonly string[] s_numbers = { "1", "2", "3" };
    private static readonly Color[] s_numberColors =
    {
        new(0.45f, 0.9f, 0.35f),
        new(1f, 0.85f, 0.2f),
        new(1f, 0.55f, 0.25f),
    };

    private static readonly Color s_goColor = new(0.3f, 0.95f, 0.55f);

    /// <summary>The text element showing the count.</summary>
    public UiText? text;

    /// <summary>The rectangle that pops.</summary>
    public UiRect? rect;

    private int _shown;
    private float _sincePop;
    private float _goLeft;

    /// <summary>What is on screen now: "3", "2", "1", "GO", or an empty string when nothing is.</summary>
    public string Showing => text is not null && rect is { Alpha: > 0f } ? text.Text : string.Empty;

    /// <summary>Creates the countdown's own canvas, drawn above the level's other UI, and returns the countdown.</summary>
    public static Countdown Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Countdown? countdown = null;
        world.CreateObject("Countdown Canvas", canvasObject =>
        {
            canvasObject.AddComponent<Canvas>().SortOrder = 50;
            var label = world.CreateObject("Countdown", canvasObject.Transform);
            var r = label.AddComponent<UiRect>();
            // High in the picture, under the HUD and the level's title, over the runners' heads and labels rather
            // than on them.
            r.SetPoint(new Vector2(0.5f, CentreHeight), new Vector2(900f, 260f));
            r.Alpha = 0f;
            var t = label.AddComponent<UiText>();
            t.FontSize = 200f;
            t.Bold = true;
            t.OutlineWidth = 10f;
            t.OutlineColor = new Color(0.1f, 0.1f, 0.2f, 0.75f);
            countdown = label.AddComponent<Countdown>();
            countdown.rect = r;
            countdown.text = t;
        });
        return countdown!;
    }

    /// <inheritdoc />
    protected override void OnEnable() => GameManager.OnStart += ShowGo;

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnStart -= ShowGo;

    /// <inheritdoc />
    protected override void Update()
    {
        if (rect is null || text is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_goLeft > 0f)
        {
            _goLeft -= dt;
            _sincePop += dt;
            float fade = Math.Clamp(_goLeft / (GoSeconds * 0.5f), 0f, 1f);
            rect.Alpha = fade;
            rect.Scale = new Vector2(Pop(_sincePop) * (1f + (0.3f * (1f - fade))));
            return;
        }

        var gm = GameManager.instance;
        float remaining = gm is null ? 0f : gm.CountdownRemaining;
        int number = remaining > 0f ? Math.Clamp((int)MathF.Ceiling(remaining), 1, s_numbers.Length) : 0;
        if (number == 0)
        {
            rect.Alpha = 0f;
            _shown = 0;
            return;
        }

        if (number != _shown)
        {
            _shown = number;
            _sincePop = 0f;
            text.Text = s_numbers[number - 1];
            text.Color = s_numberColors[number - 1];
            SoundManager.instance?.PlaySound(GameAudio.Beep);
        }

        _sincePop += dt;
        rect.Alpha = Math.Clamp(_sincePop / 0.08f, 0f, 1f);
        rect.Scale = new Vector2(Pop(_sincePop));
    }

    // Grows from 1.6× and settles on 1× with a slight overshoot (an eased "back" curve).
    private static float Pop(float t)
    {
        float x = Math.Clamp(t / PopSeconds, 0f, 1f);
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        float back = 1f + (c3 * MathF.Pow(x - 1f, 3f)) + (c1 * MathF.Pow(x - 1f, 2f));
        return 1.6f - (0.6f * back);
    }

    private void ShowGo()
    {
        if (text is null || rect is null)
        {
            return;
        }

        text.Text = "GO";
        text.Color = s_goColor;
        SoundManager.instance?.PlaySound(GameAudio.Go);
        _goLeft = GoSeconds;
        _sincePop = 0f;
        _shown = 0;
        rect.Alpha = 1f;
    }
}
