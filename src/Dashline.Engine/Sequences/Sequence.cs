using System.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Sequences;

/// <summary>
/// A running timed sequence (or delayed call). Hold it to cancel it; yield it from another sequence to wait for it.
/// A sequence yields <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> or
/// <see cref="WaitForSecondsRealtime"/> to wait time, an <see cref="IEnumerator"/> to run a nested routine to its end,
/// or another <see cref="Sequence"/> to wait until that one ends.
/// </summary>
public sealed class Sequence
{
    internal Sequence(Component owner)
    {
        Owner = owner;
    }

    /// <summary>The component that started and owns the sequence.</summary>
    public Component Owner { get; }

    /// <summary>True once the sequence ran to its end or was cancelled.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the sequence was cancelled rather than ending by itself.</summary>
    public bool WasCancelled { get; internal set; }

    // Routine state. A nested routine is pushed on the stack and popped when it ends.
    internal readonly Stack<IEnumerator> Routines = new(2);
    internal double WakeTime;
    internal bool WakeOnRealTime;
    internal long WakeFrame;
    internal Sequence? WaitingFor;

    // Delayed-call state (when Action is set the sequence is a delayed or repeating call).
    internal Action? Action;
    internal float Period;
}
