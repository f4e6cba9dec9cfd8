using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones (descendant objects, by name) of its object.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;

    /// <summary>The state machine played; may be swapped at run time (parameter values are kept where names match).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Name of the current state, or an empty string without a controller.</summary>
    public string CurrentStateName => string.Empty;

    /// <summary>Normalised time of the current state (1 = one cycle; grows past 1 when looping).</summary>
    public float NormalizedTime => 0f;

    /// <summary>True when the controller has a parameter named <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => throw new NotImplementedException();

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => throw new NotImplementedException();

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => throw new NotImplementedException();

    /// <summary>Reads a bool parameter (false when missing).</summary>
    public bool GetBool(string name) => throw new NotImplementedException();

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => throw new NotImplementedException();

    /// <summary>Reads an int parameter (0 when missing).</summary>
    public int GetInteger(string name) => throw new NotImplementedException();

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => throw new NotImplementedException();

    /// <summary>Reads a float parameter (0 when missing).</summary>
    public float GetFloat(string name) => throw new NotImplementedException();

    /// <summary>Jumps to the state named <paramref name="stateName"/> at <paramref name="normalizedTime"/>, without a blend.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => throw new NotImplementedException();
}
