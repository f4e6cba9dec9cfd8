using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into a world's input: at the start of every frame, before the UI routes the
/// pointer, it performs the actions that are due, one after another, on top of whatever the device reports (see
/// <see cref="InputState.SetScriptedPointer"/>). A click moves the pointer to the button's centre, presses there for
/// one frame and lets go the next, so it reaches the button only as a player's click would (a curtain or a card
/// over it stops it); it waits until the button can be clicked. Times run on real time, which in a headless run is
/// the frames' exact time, so a script replays the same way every time. Install it before the first scene loads.
/// </summary>
public sealed class InputScriptPlayer : IWorldSystem, IFrameBeginSystem
{
    /// <summary>Seconds a click waits for its button before the script gives up on it and goes on.</summary>
    public const double ClickTimeoutSeconds = 120.0;

    private readonly World _world;
    private readonly InputScript _script;
    private int _next;
    private double _lastDone;
    private double _clickWaitingSince = double.NaN;
    private UiButton? _clicking;
    private Vector2 _position;
    private bool _positioned;
    private bool _holding;
    private Key _tapped = Key.Count;

    private InputScriptPlayer(World world, InputScript script)
    {
        _world = world;
        _script = script;
    }

    /// <summary>True once every action has been played.</summary>
    public bool Finished => _next >= _script.Actions.Count && _clicking is null && _tapped == Key.Count;

    /// <summary>Adds a player of <paramref name="script"/> to <paramref name="world"/> (before any UI exists, so it runs ahead of the UI's routing).</summary>
    public static InputScriptPlayer Install(World world, InputScript script)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(script);
        return world.AddSystem(new InputScriptPlayer(world, script));
    }

    /// <inheritdoc />
    public void OnFrameBegin(float deltaTime)
    {
        var input = _world.Input;
        double now = _world.Time.UnscaledTime;

        // Last frame's one-frame actions end first: the tapped key comes up, the click's press is let go.
        if (_tapped != Key.Count)
        {
            input.SetScriptedKey(_tapped, false);
            _tapped = Key.Count;
            _lastDone = now;
        }

        if (_clicking is not null)
        {
            input.PointerPosition = _position;
            input.SetScriptedPointer(false);
            _world.Log.Info($"Input script: clicked '{_clicking.Object.Name}'.");
            _clicking = null;
            _lastDone = now;
            return;
        }

        if (_holding)
        {
            // A window reports the real mouse every frame; a scripted hold keeps its own place.
            input.PointerPosition = _position;
        }

        while (_next < _script.Actions.Count)
        {
            var action = _script.Actions[_next];
            double due = action.Relative ? _lastDone + action.Seconds : action.Seconds;
            if (now + 1e-9 < due || !Perform(action, input, now))
            {
                return;
            }

            _next++;
            if (_clicking is not null || _tapped != Key.Count)
            {
                // The action takes this frame and the next.
                return;
            }

            _lastDone = now;
        }
    }

    // Performs one due action; false when it has to wait (a click whose button cannot be clicked yet).
    private bool Perform(InputScriptAction action, InputState input, double now)
    {
        switch (action.Kind)
        {
            case InputScriptActionKind.Hold:
                if (!_positioned)
                {
                    _position = new Vector2(input.WindowWidth * 0.5f, input.WindowHeight * 0.5f);
                    _positioned = true;
                }

                input.PointerPosition = _position;
                input.SetScriptedPointer(true);
                _holding = true;
                return true;
            case InputScriptActionKind.Release:
                input.SetScriptedPointer(false);
                _holding = false;
                return true;
            case InputScriptActionKind.Click:
                return TryClick(action, input, now);
            case InputScriptActionKind.Key:
                input.SetScriptedKey(action.Key, true);
                _tapped = action.Key;
                return true;
            case InputScriptActionKind.KeyDown:
                input.SetScriptedKey(action.Key, true);
                return true;
            case InputScriptActionKind.KeyUp:
                input.SetScriptedKey(action.Key, false);
                return true;
            default:
                _world.Log.Info("Input script: quit.");
                _world.RequestQuit();
                return true;
        }
    }

    private bool TryClick(InputScriptAction action, InputState input, double now)
    {
        if (double.IsNaN(_clickWaitingSince))
        {
            _clickWaitingSince = now;
        }

        if (_holding)
        {
            // A click lets a hold go first; the press comes on a later frame.
            input.SetScriptedPointer(false);
            _holding = false;
            return false;
        }

        var button = FindClickable(action.Button!, out var centre);
        if (button is null)
        {
            if (now - _clickWaitingSince < ClickTimeoutSeconds)
            {
                return false;
            }

            _world.Log.Warn($"Input script line {action.Line}: no button '{action.Button}' could be clicked within {ClickTimeoutSeconds:0} s; going on.");
            _clickWaitingSince = double.NaN;
            return true;
        }

        _clickWaitingSince = double.NaN;
        _position = centre;
        _positioned = true;
        input.PointerPosition = centre;
        input.SetScriptedPointer(true);
        _clicking = button;
        return true;
    }

    // The first button named so that a press at its centre would reach now; null when none would.
    private UiButton? FindClickable(string name, out Vector2 centre)
    {
        centre = default;
        var ui = _world.GetSystem<UiSystem>();
        if (ui is null)
        {
            return null;
        }

        ui.UpdateLayout();
        var objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || !string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                continue;
            }

            var button = o.GetComponent<UiButton>();
            var rect = o.GetComponent<UiRect>();
            if (button is null || rect is null || !button.IsActiveAndEnabled || !button.Interactable || rect.EffectiveAlpha < 0.5f)
            {
                continue;
            }

            var point = rect.ScreenRect.Center;
            if (ui.SelectableAt(point) == button)
            {
                centre = point;
                return button;
            }
        }

        return null;
    }
}
