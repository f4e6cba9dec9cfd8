namespace Dashline.Engine.UI;

/// <summary>
/// An area that reports being held: <see cref="PressChanged"/>(true) when a hold begins and (false) when it ends,
/// always in pairs. The pointer holds it from a press on the area (it must be the topmost element there) until the
/// release, wherever the pointer has moved. With <see cref="HoldWithSpace"/> the Space key holds it too (unless a
/// text input has the keyboard); the area counts as held while either holds, so pointer and Space together still
/// give one press and one release; a gamepad's A button or right trigger holds it as Space does. While game time
/// stands still (time scale 0, a paused race) Space and the gamepad leave the hold as it was. Disabling or
/// deactivating the area, or making it non-interactable, ends a hold.
/// The race's "hold the screen to run" control is one of these over the whole screen.
/// </summary>
public sealed class UiPointerArea : UiSelectable
{
    private bool _pointerHeld;
    private bool _spaceHeld;
    private bool _reported;

    /// <summary>Creates an area without visual feedback.</summary>
    public UiPointerArea()
    {
        HoverTint = NormalTint;
        PressedTint = NormalTint;

        // A hold area is held, not selected: the keyboard and gamepad pass it by.
        Navigable = false;
    }

    /// <summary>Raised with true when the hold begins and with false when it ends.</summary>
    public event Action<bool>? PressChanged;

    /// <summary>Whether the Space key (and a gamepad's A button or right trigger) also holds this area.</summary>
    public bool HoldWithSpace { get; set; }

    /// <summary>True while the pointer or (with <see cref="HoldWithSpace"/>) Space holds the area.</summary>
    public bool IsHeld => _pointerHeld || _spaceHeld;

    internal override void OnPressed()
    {
        _pointerHeld = true;
        Report();
    }

    internal override void OnReleased(bool inside)
    {
        _pointerHeld = false;
        Report();
    }

    internal void SetSpaceHeld(bool held)
    {
        if (held == _spaceHeld)
        {
            return;
        }

        _spaceHeld = held;
        Report();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        _spaceHeld = false;
        _pointerHeld = false;
        Report();
    }

    private void Report()
    {
        bool held = IsHeld;
        if (held != _reported)
        {
            _reported = held;
            PressChanged?.Invoke(held);
        }
    }
}
