using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// The base of UI elements that take the pointer (<see cref="UiButton"/>, <see cref="UiToggle"/>,
/// <see cref="UiTextInput"/>, <see cref="UiPointerArea"/>). The <see cref="UiSystem"/> gives each pointer press to the
/// topmost element under the pointer and the matching release to the same element, wherever the pointer is then.
/// An element that is disabled, deactivated or made non-interactable while pressed is released at once (as a release
/// outside). A selectable always catches the pointer in its rectangle, graphic or not; a press on a graphic child
/// (an icon, a label that catches the pointer) goes to the nearest selectable above it.
/// <para>Feedback: the painter multiplies the element's image by <see cref="Tint"/> and the layout scales it by the
/// pressed or hovered scale; both ease toward their targets in real time, so they work in a paused game.</para>
/// </summary>
public abstract class UiSelectable : Component
{
    private bool _interactable = true;
    private float _scale = 1f;

    /// <summary>False greys the element out and makes it ignore the pointer (it still blocks what is behind it).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value == _interactable)
            {
                return;
            }

            _interactable = value;
            if (!value && IsAwake)
            {
                World.GetSystem<UiSystem>()?.Forget(this);
            }
        }
    }

    /// <summary>True while the pointer is over the element (and it is the topmost one there).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>
    /// Whether the keyboard and gamepad can select the element (arrows, Tab, D-pad, stick; see <see cref="UiSystem"/>).
    /// Default true; the race's hold area is not.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while the keyboard or gamepad has the element selected (it then looks hovered).</summary>
    public bool IsNavigationSelected { get; internal set; }

    /// <summary>
    /// When set, Left and Right (D-pad, stick) do not move the selection away from this element but raise
    /// <see cref="Stepped"/> with -1 or +1 (a carousel that browses with them). A <see cref="UiSlider"/> always steps.
    /// </summary>
    public bool CapturesLeftRight { get; set; }

    /// <summary>Raised with -1 (Left) or +1 (Right) while the element is selected and <see cref="CapturesLeftRight"/>.</summary>
    public event Action<int>? Stepped;

    /// <summary>True from a pointer press on the element until the matching release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Multiplier while idle.</summary>
    public Color NormalTint { get; set; } = Color.White;

    /// <summary>Multiplier while hovered.</summary>
    public Color HoverTint { get; set; } = new(0.93f, 0.93f, 0.93f);

    /// <summary>Multiplier while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Multiplier while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>Scale while pressed (1 = none).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Scale while hovered (1 = none).</summary>
    public float HoverScale { get; set; } = 1f;

    /// <summary>How fast feedback eases, per second (about 95 % of the way in 3 / speed seconds).</summary>
    public float TransitionSpeed { get; set; } = 20f;

    /// <summary>The current, eased tint.</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>The current, eased feedback scale.</summary>
    public float FeedbackScale => _scale;

    internal void PointerDown()
    {
        IsPressed = true;
        OnPressed();
    }

    internal void PointerUp(bool inside)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        OnReleased(inside);
    }

    /// <summary>Left (-1) or Right (+1) while the keyboard or gamepad has the element selected.</summary>
    internal virtual void OnStep(int direction) => Stepped?.Invoke(direction);

    /// <summary>True when Left and Right go to the element rather than move the selection.</summary>
    internal virtual bool TakesLeftRight => CapturesLeftRight;

    /// <summary>The pointer went down on the element.</summary>
    internal virtual void OnPressed()
    {
    }

    /// <summary>The press ended; <paramref name="inside"/> when the pointer was still over the element (a click).</summary>
    internal virtual void OnReleased(bool inside)
    {
    }

    /// <summary>Per-frame work of the element after the feedback has eased; real seconds.</summary>
    internal virtual void Tick(float unscaledDeltaTime)
    {
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        World.GetSystem<UiSystem>()?.Forget(this);
        World.GetSystem<UiSystem>()?.Unregister(this);
        IsHovered = false;
        IsNavigationSelected = false;
        _scale = 1f;
        Tint = _interactable ? NormalTint : DisabledTint;
        var rect = GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.VisualScale = 1f;
        }
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float k = 1f - MathF.Exp(-dt * MathF.Max(0f, TransitionSpeed));
        Color targetTint;
        float targetScale;
        if (!_interactable)
        {
            targetTint = DisabledTint;
            targetScale = 1f;
        }
        else if (IsPressed)
        {
            targetTint = PressedTint;
            targetScale = PressedScale;
        }
        else if (IsHovered || IsNavigationSelected)
        {
            targetTint = HoverTint;
            targetScale = HoverScale;
        }
        else
        {
            targetTint = NormalTint;
            targetScale = 1f;
        }

        Tint = Tint.Lerp(targetTint, k);
        _scale += (targetScale - _scale) * k;
        var rect = GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.VisualScale = _scale;
        }

        Tick(dt);
    }

    internal void ReleaseSilently()
    {
        if (IsPressed)
        {
            IsPressed = false;
            OnReleased(false);
        }
    }
}
