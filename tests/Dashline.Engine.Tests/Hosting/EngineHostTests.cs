/*
 * Runs EngineHost against a counting backend and in-memory preferences and log, so that whole runs
 * finish without a window or real waiting. The options say when a run ends, the backend sets the
 * length of a frame, and TestGame's EachFrame hook lets a test act from inside the loop. After Run
 * returns, the tests read the world's clock, the backend's counters, the flush count and the
 * printed report. Make builds the usual set of objects; tests that need another frame rate or
 * early access to the backend build their own.
 */
using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;

namespace Dashline.Engine.Tests.Hosting;

public class EngineHostTests
{
    [Fact]
    public void HeadlessRun_OfFiveSeconds_Runs300FramesAnd250PhysicsSteps_AndReportsThem()
    {
        var (host, backend, prefs, log) = Make(new HostOptions { Headless = true, QuitAfter = 5, Report = true, Seed = 9 });
        var output = new StringWriter();

        Assert.Equal(0, host.Run(output));

        var line = output.ToString().Trim();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("first", root.GetProperty("scene").GetString());
        Assert.Equal(5.0, root.GetProperty("gameTime").GetDouble(), 3);
        // Five seconds at the backend's default 60 frames per second make 300 frames, while
        // physics steps of 0.02 s make 250. The two counts are independent of each other.
        Assert.Equal(300, root.GetProperty("frames").GetInt64());
        Assert.Equal(250, root.GetProperty("fixedSteps").GetInt64());
        Assert.Equal(9, root.GetProperty("seed").GetInt32());
        Assert.Equal(1, root.GetProperty("objects").GetInt32());
        Assert.Equal(1, backend.Initialized);
        Assert.True(host.World.Headless);
        Assert.Equal(300, backend.Renders);
        // Exactly one render may carry the last-frame mark, and it must be the render of frame
        // 300, not an extra one after it.
        Assert.Equal(1, backend.LastFrameMarks);
        Assert.Equal(300, backend.LastFrameAt);
        Assert.InRange(backend.LastAlpha, 0f, 1f);
        Assert.True(log.Contains("Host quitting after 300 frames"));
    }

    /// <summary>
    /// The rates lie below, at and above the 50 physics steps per second, so a frame may hold
    /// several steps, one or none. The long runs would show rounding errors that pile up: 90 s at
    /// 100 frames per second is 9000 frames and 4500 steps.
    /// </summary>
    [Theory]
    [InlineData(30, 5.0)]
    [InlineData(60, 5.0)]
    [InlineData(144, 5.0)]
    [InlineData(240, 5.0)]
    [InlineData(50, 90.0)]
    [InlineData(100, 90.0)]
    [InlineData(1000, 12.5)]
    public void HeadlessFramesOfOneNth_MakeNFramesPerSecond_AndThePhysicsStepStays(int fps, double seconds)
    {
        var backend = new CountingBackend(fps);
        var host = new EngineHost(new HostOptions { Headless = true, QuitAfter = seconds }, new TestGame(), backend, NullLog.Instance, new MemoryPreferenceStore());

        host.Run(TextWriter.Null);

        Assert.Equal((long)Math.Round(fps * seconds), host.World.Time.FrameCount);
        // Rounding absorbs the error of dividing by 0.02, which has no exact binary form; a plain
        // cast could lose a step.
        Assert.Equal((long)Math.Round(seconds / 0.02), host.World.Time.FixedStepCount);
        Assert.Equal(seconds, host.World.Time.Time, 4);
    }

    /// <summary>
    /// One below and one above the allowed 10 to 1000, the same limits the command line sets for
    /// --fps.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(1001)]
    public void HeadlessBackend_RefusesFrameRatesOutOfRange(int fps)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessBackend(fps));
    }

    [Fact]
    public void Quit_DestroysTheWorld_AndFlushesThePreferences_LeavingTheBackendToItsCreator()
    {
        // A tenth of a second is enough to load the scene and run a few frames before the shutdown
        // that is checked here.
        var (host, backend, prefs, log) = Make(new HostOptions { Headless = true, QuitAfter = 0.1 });
        host.Run(TextWriter.Null);
        Assert.True(log.Contains("@player.OnDestroy"));
        Assert.True(prefs.FlushCount >= 1);
        Assert.Equal(0, backend.Disposed);
        Assert.Empty(host.World.Objects);
    }

    [Fact]
    public void NoReport_PrintsNothing()
    {
        var (host, _, _, _) = Make(new HostOptions { Headless = true, QuitAfter = 0.5 });
        var output = new StringWriter();
        host.Run(output);
        Assert.Equal(string.Empty, output.ToString());
    }

    /// <summary>
    /// A scene may be given by name or by build index. Indexes count from 0, so "1" is the second
    /// scene, and null falls back to the first.
    /// </summary>
    [Theory]
    [InlineData("second", "second")]
    [InlineData("1", "second")]
    [InlineData(null, "first")]
    public void StartScene_IsTheOneAskedFor(string? scene, string expected)
    {
        // With QuitAfter 0 the scene is loaded but no frame runs, so the active scene is the one
        // the run started in.
        var (host, _, _, _) = Make(new HostOptions { Headless = true, QuitAfter = 0, Scene = scene });
        Assert.Equal(0, host.Run(TextWriter.Null));
        Assert.Equal(expected, host.World.ActiveSceneName);
        Assert.Equal(0, host.World.Time.FrameCount);
    }

    [Fact]
    public void UnknownStartScene_EndsWithCodeTwo_BeforeTheBackendStarts()
    {
        var (host, backend, _, _) = Make(new HostOptions { Headless = true, QuitAfter = 1, Scene = "lvl99" });
        Assert.Equal(2, host.Run(TextWriter.Null));
        // The scene is checked before Initialize, so a mistyped name never gets as far as opening
        // a window.
        Assert.Equal(0, backend.Initialized);
    }

    [Fact]
    public void RequestQuit_EndsTheRunAfterThatFrame_WhichTheBackendDrawsAsTheLast()
    {
        // Neither this run nor the next has a time limit; the hook is what ends it. A host that
        // ignored the request would loop forever instead of failing an assertion.
        var game = new TestGame { EachFrame = w => { if (w.Time.FrameCount == 10) w.RequestQuit(); } };
        var (host, backend, _, _) = Make(new HostOptions { Headless = true }, game);
        host.Run(TextWriter.Null);
        Assert.Equal(10, host.World.Time.FrameCount);
        Assert.Equal(10, game.AfterFrameCalls);
        Assert.Equal((1, 10L), (backend.LastFrameMarks, backend.LastFrameAt));
    }

    [Fact]
    public void ClosingTheWindow_EndsTheRun_WithThatFrameDrawnAsTheLast()
    {
        var backend = new CountingBackend();
        // The backend is created before the game because this hook has to reach it to imitate the
        // user closing the window.
        var game = new TestGame { EachFrame = w => { if (w.Time.FrameCount == 3) backend.CloseRequested = true; } };
        var host = new EngineHost(new HostOptions(), game, backend, NullLog.Instance, new MemoryPreferenceStore());
        host.Run(TextWriter.Null);
        Assert.Equal(3, host.World.Time.FrameCount);
        Assert.Equal((1, 3L), (backend.LastFrameMarks, backend.LastFrameAt));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void QuitAfter_StillEnds_WhenTheGameStopsItsClock_OnRealTime(int fps)
    {
        // The small tolerance matters because summed frame times may end just below 1. Without it
        // the clock could run one frame longer and the check for 1.0 would fail.
        var game = new TestGame { EachFrame = w => w.Time.TimeScale = w.Time.Time >= 1.0 - 1e-6 ? 0f : 1f };
        var backend = new CountingBackend(fps);
        var host = new EngineHost(new HostOptions { Headless = true, QuitAfter = 2 }, game, backend, NullLog.Instance, new MemoryPreferenceStore());
        host.Run(TextWriter.Null);

        // One second of game time, then the clock stands still and real time brings the run to 2 s.
        Assert.Equal(2 * fps, host.World.Time.FrameCount);
        Assert.Equal(1.0, host.World.Time.Time, 4);
        Assert.Equal((1, 2L * fps), (backend.LastFrameMarks, backend.LastFrameAt));
    }

    [Fact]
    public void RunThatEndsBeforeItsFirstFrame_DrawsItsSceneOnceAsTheLastFrame()
    {
        var (host, backend, _, _) = Make(new HostOptions { Headless = true, QuitAfter = 0 });
        host.Run(TextWriter.Null);
        Assert.Equal(0, host.World.Time.FrameCount);
        // LastFrameAt starts at -1, so 0 shows that a marked render really happened while the
        // world was still at frame 0.
        Assert.Equal((1, 1, 0L), (backend.Renders, backend.LastFrameMarks, backend.LastFrameAt));
    }

    [Fact]
    public void SameSeed_SeedsTheWorldsRandomSource()
    {
        var (a, _, _, _) = Make(new HostOptions { Seed = 77 });
        var (b, _, _, _) = Make(new HostOptions { Seed = 77 });
        Assert.Equal(77, a.World.Random.Seed);
        // Neither host has been run, so the seed must be in place before Run. Equal draws show
        // that it drives the sequence and is not just stored.
        Assert.Equal(a.World.Random.Range(0, 1_000_000), b.World.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void FrameThatThrows_StillFlushesThePreferences()
    {
        var game = new TestGame { EachFrame = w => throw new InvalidOperationException("broken frame") };
        var (host, backend, prefs, _) = Make(new HostOptions { Headless = true, QuitAfter = 1 }, game);
        // The exception must reach the caller of Run; the flush on the way out must not swallow
        // it.
        Assert.Throws<InvalidOperationException>(() => host.Run(TextWriter.Null));

        // Once at the scene load, once on the way out.
        Assert.Equal(2, prefs.FlushCount);
    }

    /// <summary>
    /// Returns the host together with the very objects it was given, so tests can inspect them
    /// afterwards. The backend runs at its default rate whatever options.Fps says.
    /// </summary>
    private static (EngineHost Host, CountingBackend Backend, MemoryPreferenceStore Prefs, MemoryLog Log) Make(HostOptions options, TestGame? game = null)
    {
        var backend = new CountingBackend();
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        return (new EngineHost(options, game ?? new TestGame(), backend, log, prefs), backend, prefs, log);
    }
}
