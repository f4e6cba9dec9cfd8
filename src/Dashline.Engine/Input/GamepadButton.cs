namespace Dashline.Engine.Input;

/// <summary>The buttons of a gamepad the game listens to, by their place (A is the bottom face button).</summary>
public enum GamepadButton
{
    /// <summary>The directional pad, up.</summary>
    DPadUp,

    /// <summary>The directional pad, down.</summary>
    DPadDown,

    /// <summary>The directional pad, left.</summary>
    DPadLeft,

    /// <summary>The directional pad, right.</summary>
    DPadRight,

    /// <summary>The bottom face button: presses the selected control; in a race, held, runs.</summary>
    A,

    /// <summary>The right face button: goes back.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,

    /// <summary>The left shoulder button: the control before.</summary>
    LeftShoulder,

    /// <summary>The right shoulder button: the next control.</summary>
    RightShoulder,

    /// <summary>The start button (the right middle one): pauses a race.</summary>
    Start,

    /// <summary>The back or select button (the left middle one).</summary>
    Back,

    /// <summary>Number of buttons; not a button.</summary>
    Count,
}
