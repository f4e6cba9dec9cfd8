namespace Dashline.Engine.Sequences;

/// <summary>Like <see cref="WaitForSeconds"/>, but counts real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Creates a wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>The length of the wait in seconds.</summary>
    public float Seconds { get; set; }
}
