/*
 * Checks the timing and lifetime of calls made through Invoke and InvokeRepeating on a component.
 * The callbacks record the frame number or game time at which they ran, and the tests step the
 * world by known amounts, by default 1/60 s a frame. Calls are due on a fixed time grid and happen
 * in the first frame that reaches each due time.
 */
using Dashline.Engine.Tests.Scenes;

namespace Dashline.Engine.Tests.Sequences;

public class DelayedCallTests
{
    [Fact]
    public void Invoke_CallsOnceOnTheFirstFrameAtOrAfterTheDelay()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var frames = new List<long>();
        var call = p.Invoke(() => frames.Add(p.Time.FrameCount), 1f);
        t.Frames(200);
        // One second is 60 frames; the 140 frames after that show that it doesn't repeat.
        Assert.Equal(new long[] { 60 }, frames);
        Assert.True(call.IsDone);
        Assert.False(call.WasCancelled);
    }

    [Theory]
    [InlineData(0.5f, 1f, new long[] { 30, 90, 150 })]
    [InlineData(1f, 0.5f, new long[] { 60, 90, 120, 150, 180 })]
    [InlineData(0f, 1f, new long[] { 1, 60, 120, 180 })]
    public void InvokeRepeating_CallsFirstAfterTheDelay_ThenEveryPeriod(float delay, float period, long[] expectedFrames)
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var frames = new List<long>();
        p.InvokeRepeating(() => frames.Add(p.Time.FrameCount), delay, period);
        t.Frames(180);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void InvokeRepeating_WithNoDelay_MadeInAFrameUpdate_CallsInThatSameFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var frames = new List<long>();
        t.Frames(10);
        p.OnUpdateDo = self =>
        {
            // Clears the hook so the repeating call is made only once, in frame 11.
            self.OnUpdateDo = null;
            self.InvokeRepeating(() => frames.Add(self.Time.FrameCount), 0f, 0.5f);
        };
        t.Frames(31);
        // Half a second is 30 frames, so the second call falls in frame 41, the last one run.
        Assert.Equal(new long[] { 11, 41 }, frames);
    }

    [Fact]
    public void InvokeRepeating_KeepsItsPhase_ThroughALongFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var times = new List<double>();
        p.InvokeRepeating(() => times.Add(p.Time.Time), 0.1f, 0.1f);

        // One hitch of 0.25 s passes two calls; both happen in that frame and the next call stays on the 0.1 s grid.
        t.World.Frame(0.25f);
        Assert.Equal(2, times.Count);
        t.Frames(3, 0.02f);
        // The frames end at 0.27, 0.29 and 0.31, and the call due at 0.3 falls in the last.
        // Counting anew from 0.25 would put it at 0.35 and leave only two.
        Assert.Equal(3, times.Count);
        Assert.Equal(0.31, times[2], 4);
    }

    [Fact]
    public void InvokeRepeating_WithoutAPositivePeriod_IsRefused()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        // A period of zero would never move the due time forward, so it is refused along with
        // negative ones.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.InvokeRepeating(() => { }, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.InvokeRepeating(() => { }, 0f, -1f));
    }

    [Fact]
    public void DelayedCall_CanBeCancelled_AndGoesOnWhileItsComponentIsDisabled()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        int cancelled = 0;
        int disabled = 0;
        var call = p.InvokeRepeating(() => cancelled++, 0.1f, 0.1f);
        p.InvokeRepeating(() => disabled++, 0.1f, 0.1f);
        p.Enabled = false;
        t.Frames(12);
        p.StopSequence(call);
        t.Frames(60);
        // Twelve frames are 0.2 s, enough for two calls before the cancel. The other call goes on
        // for 72 frames, or 1.2 s, and reaches twelve.
        Assert.Equal(2, cancelled);
        Assert.Equal(12, disabled);
    }

    [Fact]
    public void DelayedCall_EndsWithItsObject()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        int calls = 0;
        p.Invoke(() => calls++, 0.5f);
        t.World.Destroy(p.Object);
        t.Frames(60);
        Assert.Equal(0, calls);
        // The pending call is dropped from the world's sequences, not just kept from firing.
        Assert.Equal(0, t.World.Sequences.Count);
    }
}
