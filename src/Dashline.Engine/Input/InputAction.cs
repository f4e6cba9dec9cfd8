namespace Dashline.Engine.Input;

/// <summary>
/// What menus, dialogs and the pause key listen for, whatever the device: each is a few keys, gamepad buttons or
/// stick directions (see <see cref="InputState.IsActionDown"/>).
/// </summary>
public enum InputAction
{
    /// <summary>Up arrow, D-pad up, left stick up.</summary>
    Up,

    /// <summary>Down arrow, D-pad down, left stick down.</summary>
    Down,

    /// <summary>Left arrow, D-pad left, left stick left.</summary>
    Left,

    /// <summary>Right arrow, D-pad right, left stick right.</summary>
    Right,

    /// <summary>Tab (without Shift), right shoulder.</summary>
    Next,

    /// <summary>Shift+Tab, left shoulder.</summary>
    Previous,

    /// <summary>Enter, gamepad A.</summary>
    Submit,

    /// <summary>Esc, gamepad B.</summary>
    Cancel,

    /// <summary>Esc, gamepad Start.</summary>
    Pause,

    /// <summary>Number of actions; not an action.</summary>
    Count,
}
