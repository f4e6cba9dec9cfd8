/*
 * Specifies how sequences, which are iterator methods run in steps by the world, start, wait,
 * nest, stop and fail. StartSequence runs the first step at once, and later steps run in a pass
 * during World.Frame, after the component's frame update. Each test starts one of the small
 * routines at the bottom of the class, steps the world by whole frames, and compares the frame
 * numbers or labels they recorded. Before the first frame the count is 0, so a wait of n frames
 * begun there ends at frame n.
 */
using System.Collections;
using Dashline.Engine.Sequences;
using Dashline.Engine.Tests.Scenes;

namespace Dashline.Engine.Tests.Sequences;

public class SequenceTests
{
    [Theory]
    [InlineData(30, 90)]
    [InlineData(60, 180)]
    [InlineData(144, 432)]
    [InlineData(7, 21)]
    [InlineData(50, 150)]
    public void ThreeSecondWait_ResumesOnTheFirstFrameAtOrAfterThreeSeconds(int fps, int expectedFrame)
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        // Starts at -1, which no frame count can equal, so it means not resumed yet.
        long resumedFrame = -1;
        double resumedAt = -1;
        p.StartSequence(Wait(new WaitForSeconds(3f), () =>
        {
            resumedFrame = p.Time.FrameCount;
            resumedAt = p.Time.Time;
        }));

        // Stops one frame short to show that the wait isn't over early, then takes the single
        // frame that must end it.
        t.Frames(expectedFrame - 1, 1f / fps);
        Assert.Equal(-1, resumedFrame);
        t.Frames(1, 1f / fps);
        Assert.Equal(expectedFrame, resumedFrame);
        // The lower bound leaves room for rounding: 1/50 as a float is slightly below 0.02, so 150
        // such frames add up to just under 3, yet frame 150 has to count as reaching the end.
        Assert.InRange(resumedAt, 3.0 - 1e-5, 3.0 + (1.0 / fps));
    }

    [Fact]
    public void Wait_WithUnevenFrames_ResumesOnTheFirstFrameThatReachesItsEnd()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        long resumedFrame = -1;
        p.StartSequence(Wait(new WaitForSeconds(3f), () => resumedFrame = p.Time.FrameCount));

        // The fixed seed makes the uneven frame times, between 5 and 35 ms, the same on every run
        // of the test.
        var rng = new Random(7);
        double time = 0;
        long expected = -1;
        for (int frame = 1; frame <= 400 && resumedFrame < 0; frame++)
        {
            float dt = (float)(0.005 + (rng.NextDouble() * 0.03));
            time += dt;
            // Keeps its own sum of the frame times and notes the first frame to reach 3 s, with a
            // small allowance for rounding. It runs before World.Frame, so the expectation is set
            // by the time the routine can resume.
            if (expected < 0 && time >= 3.0 - 1e-6)
            {
                expected = frame;
            }

            t.World.Frame(dt);
        }

        // An early resume leaves the expectation at -1, and a late one gives a higher frame than
        // expected, so both fail.
        Assert.Equal(expected, resumedFrame);
    }

    [Fact]
    public void WaitStartedMidRun_CountsFromWhenItWasYielded()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        t.Frames(30);
        long resumedFrame = -1;
        p.StartSequence(Wait(new WaitForSeconds(1f), () => resumedFrame = p.Time.FrameCount));
        t.Frames(60);
        // Thirty frames had passed before the start, so one second more ends at 90; measuring from
        // the world's start would give 60.
        Assert.Equal(90, resumedFrame);
    }

    [Fact]
    public void FirstStep_RunsInsideStartSequence()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var steps = new List<string>();
        var s = p.StartSequence(Steps(steps));
        // No frame has run yet, so the step must have happened before StartSequence returned.
        Assert.Equal(new[] { "first" }, steps);
        Assert.False(s.IsDone);
        Assert.Same(p, s.Owner);
    }

    [Fact]
    public void YieldNull_ResumesInTheNextFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var frames = new List<long>();
        p.OnUpdateDo = self =>
        {
            self.OnUpdateDo = null;
            self.StartSequence(FrameStamps(self, frames, 3));
        };
        t.Frames(5);
        // The routine starts in the frame update, before that frame's sequence pass. The pass must
        // not resume it again in frame 1, or the 1 would appear twice.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, frames);
    }

    [Fact]
    public void ZeroWait_ResumesWithinTheSamePass()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var zero = new WaitForSeconds(0f);
        var frames = new List<long>();
        p.OnUpdateDo = self =>
        {
            self.OnUpdateDo = null;
            self.StartSequence(ZeroWaits(self, zero, frames));
        };
        t.Frames(1);
        // Unlike a null yield, a wait of zero seconds is already over when the pass reaches it, so
        // all three stamps fall in frame 1.
        Assert.Equal(new long[] { 1, 1, 1 }, frames);
    }

    [Fact]
    public void ZeroWait_OfASequenceStartedByAnotherDuringThePass_StillRunsInThatPass()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var frames = new List<long>();
        // The outer routine resumes during frame 1's pass and starts the second one there, so the
        // pass has to take in sequences added while it is running.
        p.StartSequence(StartAfterOneFrame(p, () => p.StartSequence(ZeroWaits(p, new WaitForSeconds(0f), frames))));
        t.Frames(2);
        Assert.Equal(new long[] { 1, 1, 1 }, frames);
    }

    [Fact]
    public void EndlessZeroWaits_DoNotHangTheFrame_AndGoOnNextFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        int count = 0;
        // This routine never ends and never asks for a later frame, so a pass that ran until no
        // zero wait was left would not return. The test doesn't fix the number of steps, only that
        // each stage makes some progress and then stops.
        p.StartSequence(Spin(() => count++));
        int afterStart = count;
        t.Frames(1);
        int afterOne = count;
        t.Frames(1);
        Assert.True(afterStart > 0);
        Assert.True(afterOne > afterStart);
        Assert.True(count > afterOne);
    }

    [Fact]
    public void StopSequence_CancelsOnlyThatOne()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        int a = 0;
        int b = 0;
        var first = p.StartSequence(Counter(() => a++));
        var second = p.StartSequence(Counter(() => b++));
        t.Frames(2);
        p.StopSequence(first);
        t.Frames(3);
        // The counter ticks once a frame from the first frame on: two ticks before the stop,
        // against five for the one left running.
        Assert.Equal(2, a);
        Assert.Equal(5, b);
        Assert.True(first.IsDone && first.WasCancelled);
        Assert.False(second.IsDone);

        // Stopping again, or stopping null, is harmless.
        p.StopSequence(first);
        p.StopSequence(null);
    }

    [Fact]
    public void StopSequence_IgnoresASequenceOwnedByAnotherComponent()
    {
        using var t = new TestWorld();
        var owner = t.Spawn("owner");
        var stranger = t.Spawn("stranger");
        var s = owner.StartSequence(Counter(() => { }));
        // The call has no effect, as a component can stop only sequences it owns.
        stranger.StopSequence(s);
        Assert.False(s.IsDone);
    }

    [Fact]
    public void StopAllSequences_CancelsEverySequenceAndCallOfThatComponentOnly()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var other = t.Spawn("b");
        int mine = 0;
        int theirs = 0;
        p.StartSequence(Counter(() => mine++));
        p.StartSequence(Counter(() => mine++));
        // The period is shorter than a frame, so several calls can fall in one frame. The count is
        // therefore noted before the stop instead of being written as a number.
        p.InvokeRepeating(() => mine++, 0f, 0.01f);
        other.StartSequence(Counter(() => theirs++));
        t.Frames(1);
        int mineBefore = mine;

        p.StopAllSequences();
        t.Frames(3);

        Assert.Equal(mineBefore, mine);
        // One frame before the stop and three after it.
        Assert.Equal(4, theirs);
        // Only the other component's counter is left; the cancelled sequences and the repeating
        // call are gone from the world's list.
        Assert.Equal(1, t.World.Sequences.Count);
    }

    [Fact]
    public void Sequence_CancelledFromInsideItsOwnStep_StopsThere()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var steps = new List<string>();
        Sequence? self = null;
        // The routine gets its own handle through a delegate because the variable is assigned only
        // after StartSequence returns, by which time the first step has already run.
        self = p.StartSequence(StopsItself(p, () => self, steps));
        t.Frames(3);
        // Stopping doesn't break off the step in progress, which goes on to its next yield, but
        // the routine is never resumed after that.
        Assert.Equal(new[] { "before", "stopping" }, steps);
        Assert.True(self.IsDone && self.WasCancelled);
    }

    [Fact]
    public void NestedRoutine_RunsToItsEnd_ThenTheOuterGoesOnInTheSameFrame()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var log = new List<string>();
        p.StartSequence(Outer(p, log));
        t.Frames(120);
        // All three levels start inside StartSequence at frame 0. When the innermost wait ends at
        // frame 60, both outer levels finish in that frame, with no frame lost per level.
        Assert.Equal(new[] { "outer@0", "inner@0", "inner2@0", "inner2-done@60", "inner-done@60", "outer-done@60" }, log);
    }

    [Fact]
    public void WaitingOnAnotherSequence_ResumesWhenItEnds_OrAtOnceWhenAlreadyEnded()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var log = new List<string>();
        p.StartSequence(WaitsOnOthers(p, log));
        t.Frames(100);
        // The wait of 0.5 s ends at frame 30, and yielding the ended sequence again costs no
        // frame. The last one is cancelled a frame later, and its waiter goes on just as if it had
        // ended normally.
        Assert.Equal(new[] { "started", "inner-ended@30", "after-inner@30", "after-finished@30", "after-cancelled@31" }, log);
    }

    [Fact]
    public void TimeScale_Half_DoublesTheRealTimeOfAGameTimeWait_ButNotOfARealTimeWait()
    {
        using var t = new TestWorld();
        t.World.Time.TimeScale = 0.5f;
        var p = t.Spawn("a");
        long gameWaitFrame = -1;
        long realWaitFrame = -1;
        p.StartSequence(Wait(new WaitForSeconds(1f), () => gameWaitFrame = p.Time.FrameCount));
        p.StartSequence(Wait(new WaitForSecondsRealtime(1f), () => realWaitFrame = p.Time.FrameCount));
        t.Frames(130);
        // At half speed each frame adds 1/120 s of game time, so one second takes 120 frames,
        // while the real time wait still takes 60.
        Assert.Equal(120, gameWaitFrame);
        Assert.Equal(60, realWaitFrame);
    }

    [Fact]
    public void TimeScaleZero_HoldsGameTimeWaits()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        bool resumed = false;
        p.StartSequence(Wait(new WaitForSeconds(0.5f), () => resumed = true));
        t.World.Time.TimeScale = 0f;
        // Ten seconds of real time pass, but no game time does.
        t.Frames(600);
        Assert.False(resumed);
        t.World.Time.TimeScale = 1f;
        // The whole 0.5 s was still to run, which is exactly 30 frames at normal speed.
        t.Frames(30);
        Assert.True(resumed);
    }

    [Fact]
    public void CachedWait_CanBeYieldedAgainAndAgain()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        var wait = new WaitForSeconds(0.5f);
        var frames = new List<long>();
        p.StartSequence(Repeat(wait, () => frames.Add(p.Time.FrameCount)));
        t.Frames(120);
        // The same wait object is yielded each time and has to count a full 0.5 s from every
        // yield.
        Assert.Equal(new long[] { 30, 60, 90, 120 }, frames);
    }

    [Fact]
    public void SequenceOnAnInactiveObject_DoesNotRun_AndSaysSo()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        p.Object.SetActive(false);
        var steps = new List<string>();
        var s = p.StartSequence(Steps(steps));
        var call = p.Invoke(() => steps.Add("call"), 0f);
        t.Frames(2);
        Assert.Empty(steps);
        // The caller still gets a handle, one that is already ended, so it can be checked like any
        // other instead of being null.
        Assert.True(s.IsDone && s.WasCancelled);
        Assert.True(call.IsDone);
        Assert.True(t.Log.Contains("Sequence not started: 'a'"));
    }

    [Fact]
    public void UnsupportedYield_IsAProgrammingFault_AndEndsTheSequence()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        // The first yield is reached inside StartSequence, so the exception comes straight out to
        // the caller. The message names the type of the yielded value.
        var e = Assert.Throws<InvalidOperationException>(() => p.StartSequence(YieldsANumber()));
        Assert.Contains("Int32", e.Message);
        Assert.Equal(0, t.World.Sequences.Count);
    }

    [Fact]
    public void ThrowingRoutine_EndsAndDoesNotThrowAgain()
    {
        using var t = new TestWorld();
        var p = t.Spawn("a");
        p.StartSequence(ThrowsAfterAFrame());
        // The routine's exception passes out through World.Frame. The sequence must be gone
        // afterwards, so the three frames that follow run without throwing.
        Assert.Throws<InvalidDataException>(() => t.World.Frame(1f / 60f));
        t.Frames(3);
        Assert.Equal(0, t.World.Sequences.Count);
    }

    /// <summary>
    /// Takes the wait as an object so that game time and real time waits can share it; the callback
    /// runs in the very step that resumes.
    /// </summary>
    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Repeat(WaitForSeconds wait, Action each)
    {
        while (true)
        {
            yield return wait;
            each();
        }
    }

    private static IEnumerator Steps(List<string> steps)
    {
        steps.Add("first");
        yield return null;
        steps.Add("second");
    }

    private static IEnumerator FrameStamps(Probe p, List<long> frames, int count)
    {
        frames.Add(p.Time.FrameCount);
        for (int i = 0; i < count; i++)
        {
            yield return null;
            frames.Add(p.Time.FrameCount);
        }
    }

    private static IEnumerator ZeroWaits(Probe p, WaitForSeconds zero, List<long> frames)
    {
        frames.Add(p.Time.FrameCount);
        yield return zero;
        frames.Add(p.Time.FrameCount);
        yield return zero;
        frames.Add(p.Time.FrameCount);
    }

    private static IEnumerator StartAfterOneFrame(Probe p, Action start)
    {
        yield return null;
        start();
    }

    private static IEnumerator Spin(Action tick)
    {
        var zero = new WaitForSeconds(0f);
        while (true)
        {
            tick();
            yield return zero;
        }
    }

    /// <summary>
    /// Yields before its first tick, so starting it counts nothing and the total equals the number
    /// of frames it was resumed in.
    /// </summary>
    private static IEnumerator Counter(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private static IEnumerator StopsItself(Probe p, Func<Sequence?> self, List<string> steps)
    {
        steps.Add("before");
        // Gives StartSequence time to return, so that the delegate yields the real handle in the
        // next step and not null.
        yield return null;
        steps.Add("stopping");
        p.StopSequence(self());
        yield return null;
        steps.Add("after");
    }

    private static IEnumerator Outer(Probe p, List<string> log)
    {
        log.Add("outer@" + p.Time.FrameCount);
        yield return Inner(p, log);
        log.Add("outer-done@" + p.Time.FrameCount);
    }

    private static IEnumerator Inner(Probe p, List<string> log)
    {
        log.Add("inner@" + p.Time.FrameCount);
        yield return Inner2(p, log);
        log.Add("inner-done@" + p.Time.FrameCount);
    }

    private static IEnumerator Inner2(Probe p, List<string> log)
    {
        log.Add("inner2@" + p.Time.FrameCount);
        yield return new WaitForSeconds(1f);
        log.Add("inner2-done@" + p.Time.FrameCount);
    }

    private static IEnumerator WaitsOnOthers(Probe p, List<string> log)
    {
        log.Add("started");
        var inner = p.StartSequence(Wait(new WaitForSeconds(0.5f), () => log.Add("inner-ended@" + p.Time.FrameCount)));
        // Waits on a sequence that runs by itself, unlike a nested routine, which runs as part of
        // the one that yields it.
        yield return inner;
        log.Add("after-inner@" + p.Time.FrameCount);
        yield return inner;
        log.Add("after-finished@" + p.Time.FrameCount);
        var cancelled = p.StartSequence(Counter(() => { }));
        // Has to be started before the yield below, since this routine can't cancel anything while
        // it is waiting.
        p.StartSequence(StopNextFrame(p, cancelled));
        yield return cancelled;
        log.Add("after-cancelled@" + p.Time.FrameCount);
    }

    private static IEnumerator StopNextFrame(Probe p, Sequence victim)
    {
        yield return null;
        p.StopSequence(victim);
    }

    private static IEnumerator YieldsANumber()
    {
        yield return 5;
    }

    private static IEnumerator ThrowsAfterAFrame()
    {
        // Gets past StartSequence first, so the exception arises in a frame and not in the
        // starting call.
        yield return null;
        throw new InvalidDataException("boom");
    }
}
