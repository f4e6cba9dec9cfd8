using Dashline.Engine.Audio;

namespace Dashline.Engine.Tests.Audio;

/// <summary>Small clips made with the synth, for tests that need a sound to play.</summary>
internal static class TestClips
{
    /// <summary>A tenth of a second of a soft A.</summary>
    public static AudioClip Beep(string name = "Beep")
    {
        var buffer = ClipSynth.Buffer(0.1f, ClipSynth.DefaultSampleRate);
        ClipSynth.AddNote(buffer, ClipSynth.DefaultSampleRate, 0f, 0.1f, ClipSynth.Midi(69), 0.5f, 8f, SynthTimbre.Soft);
        return ClipSynth.Finish(name, buffer, ClipSynth.DefaultSampleRate, 0.8f);
    }
}
