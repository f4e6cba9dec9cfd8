/*
 * Checks that NullAudioOutput times its voices by clip length and pitch, and that voices started
 * after others have ended take over nothing from them.
 */
using Dashline.Engine.Audio;

namespace Dashline.Engine.Tests.Audio;

public class NullAudioOutputTests
{
    [Fact]
    public void VoicesAfterOthersEnded_CarryOnlyTheirOwnClipAndLength()
    {
        using var output = new NullAudioOutput();
        int shortClip = output.Upload(new AudioClip("short", new float[100], 1000));
        int longClip = output.Upload(new AudioClip("long", new float[1000], 1000));

        int a = output.Play(shortClip, 0.5f, 1f, loop: false);
        int b = output.Play(shortClip, 0.5f, 1f, loop: false);
        output.Stop(b);
        // The short clip lasts 0.1 s, so a has run out, while b was stopped by hand.
        output.Update(0.2f);
        int c = output.Play(longClip, 0.8f, 1f, loop: false);
        int d = output.Play(longClip, 0.3f, 2f, loop: false);
        // At pitch 2 the 1 s clip takes 0.5 s, so d still plays at 0.4 s and is over at 0.6 s,
        // when c has 0.4 s left.
        output.Update(0.4f);

        Assert.False(output.IsPlaying(a));
        Assert.False(output.IsPlaying(b));
        Assert.True(output.TryGetVoice(c, out var clip, out float volume));
        Assert.Equal(("long", 0.8f), (clip!.Name, volume));
        Assert.True(output.IsPlaying(d));
        output.Update(0.2f);
        Assert.False(output.IsPlaying(d));
        Assert.True(output.IsPlaying(c));
        Assert.Equal(1, output.VoiceCount);
    }
}
