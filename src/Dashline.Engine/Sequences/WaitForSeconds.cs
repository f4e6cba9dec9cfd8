namespace Dashline.Engine.Sequences;

/// <summary>
/// Yielded from a timed sequence: resume on the first frame at or after <see cref="Seconds"/> of game time from now.
/// The object holds no state of a particular wait, so one instance may be cached and yielded again and again
/// (that is how steady-state waits allocate nothing). A wait of 0 resumes within the same frame's pass.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> seconds of game time.</summary>
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The length of the wait in seconds.</summary>
    public float Seconds { get; set; }
}
