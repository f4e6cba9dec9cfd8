using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The "Hold to run" hint on the hold area of a race: a rounded panel low on the screen that fades in with the
/// level, breathes gently while it waits, and fades out (eased) once the player's runner has been set running, or
/// when the game is over; then it switches itself off. It never catches the pointer, so a press on it is a press on
/// the hold area. In a scene without a player's runner (a bonus level) it fades out as soon as the runners are there.
/// </summary>
public sealed class HoldHint : Component
{
    /// <summary>The hint's first line.</summary>
    public const string Title = "Hold to run";

    /// <summary>The hint's second line.</summary>
    public const string Subtitle = "mouse button or Space";

    private const float FadeInSeconds = 0.5f;
    private const float FadeOutSeconds = 0.45f;

    /// <summary>The panel that fades and breathes.</summary>
    public UiRect? rect;

    /// <summary>The player's runner, found once the race manager has created it.</summary>
    public CharacterController? player;

    private float _fadeIn;
    private float _fadeOut = -1f;
    private float _clock;

    /// <summary>True until the hint has started to fade out.</summary>
    public bool Waiting => _fadeOut < 0f;

    /// <summary>Creates the hint as a child of <paramref name="holdArea"/> and returns it.</summary>
    public static HoldHint Create(SceneObject holdArea)
    {
        ArgumentNullException.ThrowIfNull(holdArea);
        var world = holdArea.World;
        var panel = MenuUi.Panel(world, holdArea.Transform, "Hold Hint", new Color(0.12f, 0.14f, 0.24f, 0.62f), 30f).Object;
        var r = panel.GetComponent<UiRect>()!;
        r.SetPoint(new Vector2(0.5f, 0.15f), new Vector2(560f, 132f));
        r.Alpha = 0f;

        Line(world, panel, Title, 60f, new Vector2(0f, 0.42f), new Vector2(1f, 1f), Color.White);
        Line(world, panel, Subtitle, 30f, new Vector2(0f, 0f), new Vector2(1f, 0.42f), new Color(1f, 1f, 1f, 0.8f));

        var hint = panel.AddComponent<HoldHint>();
        hint.rect = r;
        return hint;
    }

    /// <inheritdoc />
    protected override void OnEnable() => GameManager.OnGameOver += FadeOut;

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnGameOver -= FadeOut;

    /// <inheritdoc />
    protected override void Update()
    {
        if (rect is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _clock += dt;
        if (Waiting)
        {
            if (player is null || player.IsDestroyed)
            {
                FindPlayer();
            }

            // The press counts once the runner is given a speed; a press during the countdown does not.
            if (player is { speed: > 0f })
            {
                FadeOut();
            }
        }

        float alpha;
        if (Waiting)
        {
            _fadeIn = MathF.Min(_fadeIn + dt, FadeInSeconds);
            alpha = Ease.Evaluate(EaseType.OutQuad, _fadeIn / FadeInSeconds);
        }
        else
        {
            _fadeOut += dt;
            float t = Math.Clamp(_fadeOut / FadeOutSeconds, 0f, 1f);
            alpha = (1f - Ease.Evaluate(EaseType.InOutQuad, t)) * Ease.Evaluate(EaseType.OutQuad, _fadeIn / FadeInSeconds);
            if (t >= 1f)
            {
                rect.Alpha = 0f;
                Object.SetActive(false);
                return;
            }
        }

        // A slow breath while it waits; on the way out it swells a little as it fades.
        float breath = 1f + (0.035f * MathF.Sin(_clock * MathF.PI * 1.6f));
        float swell = Waiting ? 1f : 1f + (0.12f * Math.Clamp(_fadeOut / FadeOutSeconds, 0f, 1f));
        rect.Alpha = alpha;
        rect.Scale = new Vector2(breath * swell);
    }

    private void FindPlayer()
    {
        var input = World.FindObjectOfType<PlayerInput>();
        player = input?.characterController;
        if (player is null && GameManager.instance is { CountdownStarted: true })
        {
            // The runners exist once the countdown runs; none of them is the player's.
            FadeOut();
        }
    }

    private void FadeOut()
    {
        if (Waiting)
        {
            _fadeOut = 0f;
        }
    }

    private static void Line(World world, SceneObject panel, string text, float size, Vector2 anchorMin, Vector2 anchorMax, Color color)
    {
        var t = MenuUi.Label(world, panel.Transform, text, text, size, color, outline: 2f);
        t.GetComponent<UiRect>()!.Set(anchorMin, anchorMax, new Vector2(16f, 0f), new Vector2(-16f, 0f));
    }
}
