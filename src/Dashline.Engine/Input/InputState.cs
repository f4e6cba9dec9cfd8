using System.Numerics;

namespace Dashline.Engine.Input;

/// <summary>
/// One frame of input, written by the platform backend (or by a test) before the frame runs and read by
/// components and the UI. Positions are in window pixels, origin at the top left.
/// <para>A script (see <see cref="InputScriptPlayer"/>) can hold the pointer and keys on top of the device: the held
/// state is the device's or the script's, and presses and releases are reported only when that combined state
/// changes, whichever of the two writes first in a frame.</para>
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    private readonly bool[] _keysPrevious = new bool[(int)Key.Count];
    private readonly bool[] _keysDevice = new bool[(int)Key.Count];
    private readonly bool[] _keysScripted = new bool[(int)Key.Count];
    private readonly bool[] _buttonsDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _buttonsPrevious = new bool[(int)GamepadButton.Count];
    private readonly bool[] _actionsPrevious = new bool[(int)InputAction.Count];
    private bool _pointerDevice;
    private bool _pointerScripted;
    private readonly List<char> _typed = new(16);

    /// <summary>Window width in pixels.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The pointer (mouse or touch) position.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the primary pointer button (or a touch) is held.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True in the frame the pointer came up.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>How far a stick or trigger must be pushed (0 to 1) to count as a direction or a press.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>True while a gamepad is connected (the first one).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The left stick: x from -1 (left) to 1 (right), y from -1 (up) to 1 (down).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The right trigger, from 0 (released) to 1 (fully pulled).</summary>
    public float RightTrigger { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool IsKeyPressed(Key key) => _keysDown[(int)key] && !_keysPrevious[(int)key];

    /// <summary>True in the frame <paramref name="key"/> came up.</summary>
    public bool IsKeyReleased(Key key) => !_keysDown[(int)key] && _keysPrevious[(int)key];

    /// <summary>True while gamepad <paramref name="button"/> is held.</summary>
    public bool IsButtonDown(GamepadButton button) => _buttonsDown[(int)button];

    /// <summary>True in the frame gamepad <paramref name="button"/> went down.</summary>
    public bool IsButtonPressed(GamepadButton button) => _buttonsDown[(int)button] && !_buttonsPrevious[(int)button];

    /// <summary>Sets the held state of gamepad <paramref name="button"/>.</summary>
    public void SetButton(GamepadButton button, bool down) => _buttonsDown[(int)button] = down;

    /// <summary>
    /// True while <paramref name="action"/> is held: any of its keys, buttons or stick directions (Tab counts as
    /// <see cref="InputAction.Next"/> without Shift and as <see cref="InputAction.Previous"/> with it).
    /// </summary>
    public bool IsActionDown(InputAction action)
    {
        bool shift = IsKeyDown(Key.LeftShift);
        var stick = LeftStick;
        return action switch
        {
            InputAction.Up => IsKeyDown(Key.Up) || IsButtonDown(GamepadButton.DPadUp) || stick.Y < -StickThreshold,
            InputAction.Down => IsKeyDown(Key.Down) || IsButtonDown(GamepadButton.DPadDown) || stick.Y > StickThreshold,
            InputAction.Left => IsKeyDown(Key.Left) || IsButtonDown(GamepadButton.DPadLeft) || stick.X < -StickThreshold,
            InputAction.Right => IsKeyDown(Key.Right) || IsButtonDown(GamepadButton.DPadRight) || stick.X > StickThreshold,
            InputAction.Next => (IsKeyDown(Key.Tab) && !shift) || IsButtonDown(GamepadButton.RightShoulder),
            InputAction.Previous => (IsKeyDown(Key.Tab) && shift) || IsButtonDown(GamepadButton.LeftShoulder),
            InputAction.Submit => IsKeyDown(Key.Enter) || IsButtonDown(GamepadButton.A),
            InputAction.Cancel => IsKeyDown(Key.Escape) || IsButtonDown(GamepadButton.B),
            InputAction.Pause => IsKeyDown(Key.Escape) || IsButtonDown(GamepadButton.Start),
            _ => false,
        };
    }

    /// <summary>True in the frame <paramref name="action"/> went from up to held.</summary>
    public bool IsActionPressed(InputAction action) => IsActionDown(action) && !_actionsPrevious[(int)action];

    /// <summary>True while the race's run control is held on the gamepad: A, or the right trigger pulled past half.</summary>
    public bool IsGamepadRunHeld => IsButtonDown(GamepadButton.A) || RightTrigger > StickThreshold;

    /// <summary>Starts a new frame of input: remembers last frame's keys and clears the per-frame edges.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _actionsPrevious.Length; i++)
        {
            _actionsPrevious[i] = IsActionDown((InputAction)i);
        }

        Array.Copy(_buttonsDown, _buttonsPrevious, _buttonsDown.Length);
        Array.Copy(_keysDown, _keysPrevious, _keysDown.Length);
        PointerPressed = false;
        PointerReleased = false;
        _typed.Clear();
    }

    /// <summary>Sets the device's held state of the pointer; edges are derived from the change.</summary>
    public void SetPointer(bool down)
    {
        _pointerDevice = down;
        ApplyPointer(down || _pointerScripted);
    }

    /// <summary>Sets the script's held state of the pointer (held while the device or the script holds it).</summary>
    public void SetScriptedPointer(bool down)
    {
        _pointerScripted = down;
        ApplyPointer(down || _pointerDevice);
    }

    /// <summary>Sets the device's held state of a key.</summary>
    public void SetKey(Key key, bool down)
    {
        _keysDevice[(int)key] = down;
        _keysDown[(int)key] = down || _keysScripted[(int)key];
    }

    /// <summary>Sets the script's held state of a key (held while the device or the script holds it).</summary>
    public void SetScriptedKey(Key key, bool down)
    {
        _keysScripted[(int)key] = down;
        _keysDown[(int)key] = down || _keysDevice[(int)key];
    }

    /// <summary>Adds a typed character.</summary>
    public void AddTypedCharacter(char c) => _typed.Add(c);

    private void ApplyPointer(bool down)
    {
        if (down && !PointerDown)
        {
            PointerPressed = true;
        }
        else if (!down && PointerDown)
        {
            PointerReleased = true;
        }

        PointerDown = down;
    }
}
