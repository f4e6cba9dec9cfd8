using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Turns a drag across a <see cref="UiPointerArea"/> on the same object into a swipe: a press and release more than
/// <see cref="threshold"/> reference pixels apart sideways raise <see cref="Swiped"/> with -1 for a swipe to the left
/// and +1 to the right. Shorter drags and taps do nothing.
/// </summary>
public sealed class SwipeInput : Component
{
    /// <summary>How far (reference pixels of the canvas) the pointer must travel sideways.</summary>
    public float threshold = 90f;

    private UiPointerArea? _area;
    private float _pressedX;

    /// <summary>Raised with -1 (swiped left) or +1 (swiped right).</summary>
    public event Action<int>? Swiped;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _area = GetComponent<UiPointerArea>();
        if (_area is not null)
        {
            _area.PressChanged += Pressed;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_area is not null)
        {
            _area.PressChanged -= Pressed;
            _area = null;
        }
    }

    private void Pressed(bool down)
    {
        float x = World.Input.PointerPosition.X;
        if (down)
        {
            _pressedX = x;
            return;
        }

        float scale = GetComponent<UiRect>()?.CanvasScale ?? 1f;
        float dx = (x - _pressedX) / MathF.Max(0.01f, scale);
        if (MathF.Abs(dx) >= threshold)
        {
            Swiped?.Invoke(dx < 0f ? -1 : 1);
        }
    }
}
