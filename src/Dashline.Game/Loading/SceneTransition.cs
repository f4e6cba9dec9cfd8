using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The transition screen of a scene: a curtain of bands in the game's colours with the loading card (name, spinner,
/// fill) on it. Every scene starts with the curtain closed, so its first frames (drawn before its objects have run
/// their start steps) never show; once the scene has run a frame the curtain opens, the bands sliding down one after
/// another. "Load" closes it again from above in <see cref="LevelLoader.TransitionSeconds"/>, before the scene load.
/// The curtain takes the pointer while it is not fully open. Its animator's states are its clock.
/// </summary>
public sealed class SceneTransition : Component
{
    /// <summary>The screen's object name.</summary>
    public const string ObjectName = "Transition Screen";

    /// <summary>Shut, before the scene is revealed and after a close.</summary>
    public const string ClosedState = "Closed";

    /// <summary>The curtain is going up off the scene.</summary>
    public const string OpeningState = "Opening";

    /// <summary>Out of sight.</summary>
    public const string OpenState = "Open";

    /// <summary>Coming down before a load.</summary>
    public const string ClosingState = "Closing";

    /// <summary>Seconds the curtain takes to open.</summary>
    public const float OpenSeconds = 0.55f;

    // Each band moves for this share of the clip; the rest staggers them.
    private const float BandShare = 0.55f;

    // How far the fill gets while the old scene is still up; the new scene finishes it.
    private const float FillBeforeLoad = 0.85f;

    private static readonly Color[] s_bands =
    {
        Color.FromBytes(255, 107, 107),
        Color.FromBytes(255, 159, 67),
        Color.FromBytes(254, 202, 87),
        Color.FromBytes(29, 209, 161),
        Color.FromBytes(72, 219, 251),
        Color.FromBytes(95, 110, 235),
    };

    private static readonly Lazy<AnimatorController> s_controller = new(BuildController);

    /// <summary>The screen's animator (trigger "Load" closes, "Reveal" opens).</summary>
    public Animator? anim;

    /// <summary>The root of the screen: hidden, and passing the pointer through, while open.</summary>
    public UiRect? root;

    /// <summary>The bands, left to right.</summary>
    public List<UiRect> bands = new();

    /// <summary>The loading card in the middle.</summary>
    public UiRect? card;

    /// <summary>The loading bar on the card.</summary>
    public UILoadingFill? fill;

    private int _frames;
    private string _shown = ClosedState;

    /// <summary>True while the screen covers the scene or moves (not fully open).</summary>
    public bool Covering => root is { Alpha: > 0f };

    /// <summary>How closed the curtain is now: 1 shut, 0 open.</summary>
    public float Cover { get; private set; } = 1f;

    /// <summary>
    /// Builds the transition screen into <paramref name="world"/> with its <see cref="LevelLoader"/> (race and bonus
    /// ranges taken from the world's scene list) and returns the loader.
    /// </summary>
    public static LevelLoader Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        LevelLoader? loader = null;
        world.CreateObject(ObjectName, o =>
        {
            o.AddComponent<Canvas>().SortOrder = 1000;
            var rootRect = o.AddComponent<UiRect>();
            rootRect.Stretch();

            // Catches every press while the curtain is not open, so nothing behind it can be pressed twice.
            var blocker = o.AddComponent<UiImage>();
            blocker.Color = Color.Clear;

            var transition = o.AddComponent<SceneTransition>();
            transition.root = rootRect;
            for (int i = 0; i < s_bands.Length; i++)
            {
                var band = world.CreateObject("Band", o.Transform);
                var r = band.AddComponent<UiRect>();
                r.Set(new Vector2((float)i / s_bands.Length, 0f), new Vector2((float)(i + 1) / s_bands.Length, 1f), new Vector2(-2f, 0f), new Vector2(2f, 0f));
                var image = band.AddComponent<UiImage>();
                image.Color = s_bands[i];
                image.RaycastTarget = false;
                var edge = world.CreateObject("Edge", band.Transform);
                edge.AddComponent<UiRect>().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(2f, 0f), new Vector2(-2f, 14f));
                var edgeImage = edge.AddComponent<UiImage>();
                edgeImage.Color = new Color(1f, 1f, 1f, 0.28f);
                edgeImage.RaycastTarget = false;
                transition.bands.Add(r);
            }

            transition.card = BuildCard(world, o.Transform, out transition.fill);
            var animator = o.AddComponent<Animator>();
            animator.Controller = s_controller.Value;
            transition.anim = animator;

            loader = o.AddComponent<LevelLoader>();
            loader.anim = animator;
            loader.raceScenes = GameScenes.RangeOf(world.Scenes, GameScenes.RacePrefix);
            loader.bonusScenes = GameScenes.RangeOf(world.Scenes, GameScenes.BonusPrefix);
        });
        return loader!;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        fill?.Snap(FillBeforeLoad);
        Show(ClosedState, 1f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The first frame runs the scene's start steps; from the second on it is whole and may be seen.
        _frames++;
        if (_frames == 2 && anim is not null && anim.CurrentStateName == ClosedState)
        {
            anim.SetTrigger(AnimatorParameters.Reveal);
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (anim is not null)
        {
            Show(anim.CurrentStateName, Math.Clamp(anim.NormalizedTime, 0f, 1f));
        }
    }

    private void Show(string state, float t)
    {
        int n = bands.Count;
        float stagger = n > 1 ? (1f - BandShare) / (n - 1) : 0f;
        float cover;
        float cardAlpha;
        switch (state)
        {
            case OpeningState:
                for (int i = 0; i < n; i++)
                {
                    // Leaving downwards, left band first: from covering to one screen below.
                    float p = Ease.Evaluate(EaseType.InOutCubic, Math.Clamp((t - (i * stagger)) / BandShare, 0f, 1f));
                    Place(bands[i], -p);
                }

                cover = 1f - t;
                cardAlpha = 1f - Math.Clamp(t / 0.3f, 0f, 1f);
                fill?.Snap(1f);
                break;
            case ClosingState:
                if (_shown != ClosingState)
                {
                    fill?.Snap(0f);
                }

                for (int i = 0; i < n; i++)
                {
                    // Arriving from above, left band first.
                    float p = Ease.Evaluate(EaseType.OutCubic, Math.Clamp((t - (i * stagger)) / BandShare, 0f, 1f));
                    Place(bands[i], 1f - p);
                }

                cover = t;
                cardAlpha = Math.Clamp((t - 0.55f) / 0.35f, 0f, 1f);
                if (fill is not null)
                {
                    fill.progress = FillBeforeLoad * t;
                }

                break;
            case OpenState:
                cover = 0f;
                cardAlpha = 0f;
                break;
            default:
                for (int i = 0; i < n; i++)
                {
                    Place(bands[i], 0f);
                }

                cover = 1f;
                cardAlpha = 1f;
                if (fill is not null)
                {
                    fill.progress = 1f;
                }

                break;
        }

        _shown = state;
        Cover = cover;
        if (root is not null)
        {
            root.Alpha = state == OpenState ? 0f : 1f;
        }

        if (card is not null)
        {
            card.Alpha = cardAlpha;
            card.Scale = new Vector2(0.92f + (0.08f * cardAlpha));
        }
    }

    // A band offset by <paramref name="screens"/> window heights (0 covering, 1 above, -1 below).
    private static void Place(UiRect band, float screens)
    {
        band.AnchorMin = new Vector2(band.AnchorMin.X, screens);
        band.AnchorMax = new Vector2(band.AnchorMax.X, 1f + screens);
    }

    private static UiRect BuildCard(World world, Transform parent, out UILoadingFill fill)
    {
        var card = world.CreateObject("Loading Card", parent);
        var rect = card.AddComponent<UiRect>();
        rect.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(640f, 300f));
        var plate = card.AddComponent<UiImage>();
        plate.Color = new Color(0.1f, 0.12f, 0.24f, 0.88f);
        plate.CornerRadius = 48f;
        plate.BorderWidth = 4f;
        plate.BorderColor = new Color(1f, 1f, 1f, 0.25f);
        plate.RaycastTarget = false;

        var title = world.CreateObject("Title", card.Transform);
        title.AddComponent<UiRect>().Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(24f, 0f), new Vector2(-24f, -18f));
        var text = title.AddComponent<UiText>();
        text.Text = "DASHLINE";
        text.FontSize = 104f;
        text.Color = Color.White;
        text.OutlineWidth = 5f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.35f);

        var spinner = world.CreateObject("Spinner", card.Transform);
        spinner.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 0.3f), new Vector2(88f, 88f), null, new Vector2(-200f, 0f));
        var spin = spinner.AddComponent<UISpinner>();
        const int dots = 10;
        for (int i = 0; i < dots; i++)
        {
            float a = MathF.Tau * i / dots;
            var dot = world.CreateObject("Dot", spinner.Transform);
            dot.AddComponent<UiRect>().SetPoint(new Vector2(0.5f + (0.4f * MathF.Sin(a)), 0.5f + (0.4f * MathF.Cos(a))), new Vector2(16f, 16f));
            var image = dot.AddComponent<UiImage>();
            image.CornerRadius = 8f;
            image.RaycastTarget = false;
            spin.dots.Add(image);
        }

        var track = world.CreateObject("Loading Bar", card.Transform);
        track.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 0.3f), new Vector2(340f, 26f), null, new Vector2(50f, 0f));
        var trackImage = track.AddComponent<UiImage>();
        trackImage.Color = new Color(0f, 0f, 0f, 0.35f);
        trackImage.CornerRadius = 13f;
        trackImage.RaycastTarget = false;
        var bar = world.CreateObject("Fill", track.Transform);
        bar.AddComponent<UiRect>().Stretch(3f);
        var barImage = bar.AddComponent<UiImage>();
        barImage.Color = Color.FromBytes(254, 202, 87);
        barImage.CornerRadius = 10f;
        barImage.RaycastTarget = false;
        fill = track.AddComponent<UILoadingFill>();
        fill.fillImage = barImage;
        return rect;
    }

    // Closed until "Reveal"; "Load" closes from wherever the curtain is.
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Transition Screen");
        c.AddParameter(AnimatorParameters.Load, AnimatorParameterType.Trigger);
        c.AddParameter(AnimatorParameters.Reveal, AnimatorParameterType.Trigger);
        var closed = c.AddState(ClosedState);
        var opening = c.AddState(OpeningState, new AnimationClip(OpeningState, OpenSeconds, false));
        var open = c.AddState(OpenState);
        var closing = c.AddState(ClosingState, new AnimationClip(ClosingState, LevelLoader.TransitionSeconds, false));
        c.DefaultState = closed;
        closed.AddTransition(opening, 0f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Reveal);
        closing.AddTransition(opening, 0f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Reveal);
        opening.AddTransition(open, 0f).WithExitTime(1f);
        var load = c.AddAnyStateTransition(closing, 0f);
        load.CanTransitionToSelf = false;
        load.AddCondition(AnimatorConditionMode.If, AnimatorParameters.Load);
        return c;
    }
}
