namespace Dashline.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    /// <summary>The hold control.</summary>
    Space,

    /// <summary>Confirms a dialog or ends text editing.</summary>
    Enter,

    /// <summary>Cancels a dialog or goes back; in a race, pauses.</summary>
    Escape,

    /// <summary>Deletes the character before the caret.</summary>
    Backspace,

    /// <summary>Deletes the character after the caret.</summary>
    Delete,

    /// <summary>Moves the caret (or the menu selection) left.</summary>
    Left,

    /// <summary>Moves the caret (or the menu selection) right.</summary>
    Right,

    /// <summary>Moves the caret to the start.</summary>
    Home,

    /// <summary>Moves the caret to the end.</summary>
    End,

    /// <summary>Toggles fullscreen.</summary>
    F11,

    /// <summary>Toggles the diagnostics overlay.</summary>
    F3,

    /// <summary>Held together with F4 to close the window.</summary>
    LeftAlt,

    /// <summary>With Alt, closes the window.</summary>
    F4,

    /// <summary>Moves the menu selection up.</summary>
    Up,

    /// <summary>Moves the menu selection down.</summary>
    Down,

    /// <summary>Moves the menu selection to the next control (with Shift to the one before).</summary>
    Tab,

    /// <summary>With Tab, moves the menu selection backwards.</summary>
    LeftShift,

    /// <summary>Number of keys; not a key.</summary>
    Count,
}
