namespace Dashline.Engine.Animation;

/// <summary>A state being played: its normalised time, and whether its first update is still to come.</summary>
internal struct AnimatorPlayback
{
    /// <summary>The state, or null for none.</summary>
    public AnimatorState? State;

    /// <summary>Normalised time: 1 per cycle, growing past 1.</summary>
    public float Time;

    /// <summary>True until the first update, whose events include those at the starting time.</summary>
    public bool Fresh;

    public AnimatorPlayback(AnimatorState state, float normalizedTime)
    {
        State = state;
        Time = normalizedTime;
        Fresh = true;
    }
}
