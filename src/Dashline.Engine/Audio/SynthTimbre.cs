namespace Dashline.Engine.Audio;

/// <summary>The tone colours of <see cref="ClipSynth"/>'s notes: a sine with a few overtones each.</summary>
public enum SynthTimbre
{
    /// <summary>Nearly a sine, with faint odd overtones: soft, round.</summary>
    Soft,

    /// <summary>Strong second and third overtones: a bright, glassy tone.</summary>
    Bright,

    /// <summary>A slightly detuned third overtone: rings like a small bell.</summary>
    Bell,

    /// <summary>Gentle overtones and a slow attack: a background pad.</summary>
    Pad,
}
