using System.Collections;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;

namespace Dashline.Engine.Sequences;

/// <summary>
/// Resumes the timed sequences and delayed calls of a world once per frame, after the frame updates.
/// Waits are measured in game time unless a sequence yields a real-time wait.
/// </summary>
public sealed class SequenceRunner
{
    // Bounds how often one sequence may resume inside one pass, so a routine that yields zero waits forever cannot hang a frame.
    private const int MaxResumesPerPass = 1000;

    // Bounds the extra sweeps for chains of sequences waiting on each other.
    private const int MaxWaiterSweeps = 64;

    private readonly GameTime _time;
    private readonly List<Sequence> _running = new(64);
    private bool _endedInPass;

    internal SequenceRunner(GameTime time)
    {
        _time = time;
    }

    /// <summary>Number of sequences and delayed calls still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                if (!_running[i].IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner);
        if (RefuseInactiveOwner(owner, s))
        {
            return s;
        }

        s.Routines.Push(routine);
        _running.Add(s);

        // The first step runs at once, like a plain call.
        Resume(s);
        return s;
    }

    internal Sequence Invoke(Component owner, Action action, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = new Sequence(owner) { Action = action, Period = period, WakeTime = _time.Time + Math.Max(delay, 0f) };
        if (RefuseInactiveOwner(owner, s))
        {
            return s;
        }

        _running.Add(s);
        return s;
    }

    // Deactivating an object ends its sequences, so one started while it is inactive (or destroyed) would be an
    // orphan: it is handed back already cancelled and the log says why.
    private static bool RefuseInactiveOwner(Component owner, Sequence s)
    {
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            s.IsDone = true;
            s.WasCancelled = true;
            owner.Object.World.Log.Warn($"Sequence not started: '{owner.Object.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            return true;
        }

        return false;
    }

    internal void Stop(Sequence s)
    {
        if (!s.IsDone)
        {
            s.IsDone = true;
            s.WasCancelled = true;
            s.Routines.Clear();
            _endedInPass = true;
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                Stop(_running[i]);
            }
        }
    }

    /// <summary>
    /// Resumes every sequence whose wait has ended. Sequences started during the pass are visited too, and one
    /// waiting on a sequence that ends (or is cancelled) during the pass resumes in the same pass.
    /// </summary>
    internal void Tick()
    {
        _endedInPass = false;
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone)
            {
                continue;
            }

            if (s.Action is not null)
            {
                RunCall(s);
            }
            else
            {
                Resume(s);
            }
        }

        // The loop above visited some waiters before the sequence they wait on ended.
        for (int sweep = 0; _endedInPass && sweep < MaxWaiterSweeps; sweep++)
        {
            _endedInPass = false;
            for (int i = 0; i < _running.Count; i++)
            {
                var s = _running[i];
                if (!s.IsDone && s.WaitingFor is { IsDone: true })
                {
                    Resume(s);
                }
            }
        }

        _running.RemoveAll(static s => s.IsDone);
    }

    private void RunCall(Sequence s)
    {
        int guard = 0;
        while (!s.IsDone && _time.Time + GameTime.Epsilon >= s.WakeTime && guard++ < MaxResumesPerPass)
        {
            if (s.Period > 0f)
            {
                s.WakeTime += s.Period;
            }
            else
            {
                s.IsDone = true;
                _endedInPass = true;
            }

            try
            {
                s.Action!.Invoke();
            }
            catch
            {
                Stop(s);
                throw;
            }
        }
    }

    private void Resume(Sequence s)
    {
        int guard = 0;
        while (!s.IsDone && IsReady(s))
        {
            if (guard++ >= MaxResumesPerPass)
            {
                return;
            }

            var routine = s.Routines.Peek();
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch
            {
                // A routine that threw is over; ending it keeps the runner sound for the frames after the fault.
                Stop(s);
                throw;
            }

            if (s.IsDone)
            {
                // Cancelled from inside its own step.
                return;
            }

            if (!more)
            {
                s.Routines.Pop();
                if (s.Routines.Count == 0)
                {
                    s.IsDone = true;
                    _endedInPass = true;
                    return;
                }

                // The outer routine continues in the same pass.
                ClearWait(s);
                continue;
            }

            SetWait(s, routine.Current);
        }
    }

    private void ClearWait(Sequence s)
    {
        s.WakeTime = double.NegativeInfinity;
        s.WakeFrame = 0;
        s.WaitingFor = null;
        s.WakeOnRealTime = false;
    }

    private void SetWait(Sequence s, object? yielded)
    {
        ClearWait(s);
        switch (yielded)
        {
            case null:
                // One frame: resume in the pass of the next frame.
                s.WakeFrame = _time.FrameCount + 1;
                break;
            case WaitForSeconds w:
                s.WakeTime = _time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                s.WakeTime = _time.UnscaledTime + r.Seconds;
                s.WakeOnRealTime = true;
                break;
            case IEnumerator nested:
                s.Routines.Push(nested);
                break;
            case Sequence other:
                s.WaitingFor = other;
                break;
            default:
                Stop(s);
                throw new InvalidOperationException($"A timed sequence yielded an unsupported value of type {yielded.GetType().Name}.");
        }
    }

    private bool IsReady(Sequence s)
    {
        if (s.WaitingFor is not null)
        {
            return s.WaitingFor.IsDone;
        }

        if (s.WakeFrame > 0)
        {
            return _time.FrameCount >= s.WakeFrame;
        }

        double now = s.WakeOnRealTime ? _time.UnscaledTime : _time.Time;
        return now + GameTime.Epsilon >= s.WakeTime;
    }
}
