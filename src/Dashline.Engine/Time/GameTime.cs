namespace Dashline.Engine.Time;

/// <summary>
/// The clocks of the main loop. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Physics advances in fixed steps of <see cref="FixedDeltaTime"/> seconds of game time.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step, as components expect.
/// </summary>
public sealed class GameTime
{
    /// <summary>Tolerance used when comparing accumulated times, so 180 frames of 1/60 s count as 3 s.</summary>
    public const double Epsilon = 1e-6;

    private float _frameDelta;

    /// <summary>Length of a physics step in seconds of game time (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplier from real time to game time; 0 pauses game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The longest real time one frame may count, so a hitch does not explode the physics.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>The most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Game seconds of the current frame, or of the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Game seconds of the current frame, wherever it is read.</summary>
    public float FrameDeltaTime => _frameDelta;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the start of the run, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the start of the run, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>
    /// The physics clock: <see cref="FixedDeltaTime"/> times the steps run so far, read during a step as the game
    /// time that step advances to. Steps dropped after a long frame are not counted, so it may lag <see cref="Time"/>.
    /// </summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while components receive their physics-step update.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Game time not yet consumed by physics steps, as a fraction of a step: the render interpolation factor.</summary>
    public float Alpha => FixedDeltaTime > 0f ? (float)Math.Clamp(_accumulator / FixedDeltaTime, 0.0, 1.0) : 0f;

    private double _accumulator;

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds and returns how many physics steps it owes.</summary>
    internal int BeginFrame(float realDelta)
    {
        // A broken clock (negative, NaN or infinite delta) must not poison every later time value.
        realDelta = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, MaxFrameDelta) : 0f;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        _frameDelta = realDelta * Math.Max(TimeScale, 0f);
        Time += _frameDelta;
        FrameCount++;
        _accumulator += _frameDelta;
        int steps = 0;
        while (_accumulator + Epsilon >= FixedDeltaTime && FixedDeltaTime > 0f)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
        }

        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
