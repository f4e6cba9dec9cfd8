namespace Dashline.Engine.Animation;

/// <summary>
/// A procedural animation: <see cref="Sampler"/> writes local rotation (and optional position) offsets of named bones
/// into a pose for a time in seconds within [0, <see cref="Length"/>]; <see cref="Events"/> call methods at clip times.
/// Clips are shared assets; a sampler must not keep per-animator state.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Creates a clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool loop, Action<AnimationPose, float>? sampler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a length above 0.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Sampler = sampler;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Length { get; }

    /// <summary>True when the clip repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Writes the offsets at a clip time (seconds); null leaves every bone at rest.</summary>
    public Action<AnimationPose, float>? Sampler { get; set; }

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The events as a list, for the animator's per-frame reads.</summary>
    internal List<AnimationEvent> EventList => _events;

    /// <summary>Adds an event (kept sorted by time); returns this clip for chaining.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = 0;
        while (i < _events.Count && _events[i].Time <= animationEvent.Time)
        {
            i++;
        }

        _events.Insert(i, animationEvent);
        return this;
    }

    /// <summary>Writes this clip's offsets at <paramref name="time"/> seconds into <paramref name="pose"/>.</summary>
    public void Sample(AnimationPose pose, float time) => Sampler?.Invoke(pose, time);
}
