using Dashline.Engine.Audio;
using Dashline.Engine.Scenes;

/// <summary>
/// The scene's player of one-shot sound effects and the holder of the mixer the sound toggles set and of the win and
/// lose clips. The most recently created one is <see cref="instance"/> (no duplicate check; it does not outlive its
/// scene). The music source plays as configured with the scene; no code drives it.
/// </summary>
public sealed class SoundManager : Component
{
    // Per thread, like the other scene services: worlds raced side by side on several threads keep apart.
    [ThreadStatic]
    private static SoundManager? t_instance;

    /// <summary>Plays every effect asked for through <see cref="PlaySound"/>.</summary>
    public AudioSource? SFX;

    /// <summary>The music source.</summary>
    public AudioSource? Music;

    /// <summary>The mixer whose exposed parameters the sound toggles set.</summary>
    public AudioMixer? mainMixer;

    /// <summary>The success sting, played at the end of a won race.</summary>
    public AudioClip? win;

    /// <summary>The failure sting.</summary>
    public AudioClip? lost;

    /// <summary>The most recently created live sound manager, or null.</summary>
    public static SoundManager? instance => t_instance is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>Plays <paramref name="clip"/> once on <see cref="SFX"/>; overlapping calls overlap, none cuts another off.</summary>
    public void PlaySound(AudioClip? clip) => SFX?.PlayOneShot(clip);

    /// <inheritdoc />
    protected override void Awake() => t_instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (t_instance == this)
        {
            t_instance = null;
        }
    }
}
