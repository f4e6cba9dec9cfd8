using Dashline.Engine.Audio;
using Dashline.Engine.Scenes;

/// <summary>
/// Lets animation events play sounds on their object: <see cref="PlaySound"/> restarts the object's audio source with
/// its own clip, <see cref="PlaySoundFromArray"/> plays one of <see cref="clips"/> once beside whatever else sounds
/// (footsteps on the run cycle, the jump whoosh, the ladder clank).
/// </summary>
public sealed class PlaySoundAnimEvent : Component
{
    /// <summary>The clips the events address by index.</summary>
    public AudioClip?[] clips = Array.Empty<AudioClip?>();

    private AudioSource? _source;
    private bool _warned;

    /// <summary>(Re)starts the audio source with its configured clip.</summary>
    public void PlaySound() => Source()?.Play();

    /// <summary>Plays <c>clips[id]</c> once; an index outside the array is logged once and plays nothing.</summary>
    public void PlaySoundFromArray(int id)
    {
        if (id < 0 || id >= clips.Length)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warn($"{Object.Name}: an animation asked for sound {id}, but there are {clips.Length}; it stays silent.");
            }

            return;
        }

        Source()?.PlayOneShot(clips[id]);
    }

    /// <inheritdoc />
    protected override void Awake() => _source = GetComponent<AudioSource>();

    // A source added after this component (on a live object) is found the first time a sound is asked for.
    private AudioSource? Source() => _source is { IsDestroyed: false } ? _source : _source = GetComponent<AudioSource>();
}
