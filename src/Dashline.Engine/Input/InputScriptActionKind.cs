namespace Dashline.Engine.Input;

/// <summary>What one line of an <see cref="InputScript"/> does.</summary>
public enum InputScriptActionKind
{
    /// <summary>Hold the pointer down where it is (the window's centre if the script never moved it).</summary>
    Hold,

    /// <summary>Let the pointer go.</summary>
    Release,

    /// <summary>Click the button whose object has the given name, once it can be clicked.</summary>
    Click,

    /// <summary>Tap a key: down for one frame, then up.</summary>
    Key,

    /// <summary>Hold a key down.</summary>
    KeyDown,

    /// <summary>Let a key go.</summary>
    KeyUp,

    /// <summary>End the run.</summary>
    Quit,
}
