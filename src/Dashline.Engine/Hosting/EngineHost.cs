using System.Diagnostics;
using System.Text.Json;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;

namespace Dashline.Engine.Hosting;

/// <summary>
/// Runs the main loop: builds the world from the game's hooks, loads the start scene, then per frame asks the
/// backend for input and elapsed time, runs the world's frame, lets the game look at it and has the backend draw.
/// It alone decides when the run ends: after the frame in which the window closes, the world asks to quit or the
/// requested game time has passed (real time while the game has stopped its clock), and it tells the backend which
/// frame is the last. The preferences are flushed on the way out.
/// </summary>
public sealed class EngineHost
{
    private readonly HostOptions _options;
    private readonly IGame _game;
    private readonly IPlatformBackend _backend;
    private readonly ILog _log;
    private readonly IPreferenceStore _prefs;

    /// <summary>Creates a host; nothing runs until <see cref="Run"/>.</summary>
    public EngineHost(HostOptions options, IGame game, IPlatformBackend backend, ILog log, IPreferenceStore prefs)
    {
        _options = options;
        _game = game;
        _backend = backend;
        _log = log;
        _prefs = prefs;
        World = new World(new GameTime(), new GameRandom(options.Seed), prefs, log);
    }

    /// <summary>The world the host runs.</summary>
    public World World { get; }

    /// <summary>Wall-clock seconds the loop ran.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>
    /// Runs until quit; returns the process exit code (0, or 2 when the start scene does not exist). At quit the
    /// report (when asked for) is taken from the live world, then every object is destroyed (their disable and destroy
    /// steps run) and the preferences are flushed; the flush also happens when a frame throws. The backend is left
    /// to its creator to dispose.
    /// </summary>
    public int Run(TextWriter reportOut)
    {
        _log.Info($"Host starting: backend {_backend.Name}, seed {_options.Seed}.");
        _game.Configure(World, _options);
        int start = _game.ResolveStartScene(World, _options.Scene);
        if (start < 0)
        {
            Console.Error.WriteLine($"{_game.Name}: no scene '{_options.Scene}'. Known scenes: {string.Join(", ", SceneNames())}.");
            return 2;
        }

        string? report = null;
        var watch = Stopwatch.StartNew();
        World.Headless = _backend.IsHeadless;
        _backend.Initialize(World);
        try
        {
            World.LoadSceneNow(start);

            // A run that ends before its first frame (--quit-after 0) still shows its scene once, as its last frame.
            bool last = RunEnds();
            if (last)
            {
                _backend.Render(World, World.Time.Alpha, lastFrame: true);
            }

            while (!last)
            {
                float dt = _backend.BeginFrame(World);
                World.Frame(dt);
                _game.AfterFrame(World);
                last = RunEnds();
                _backend.Render(World, World.Time.Alpha, last);
            }

            WallSeconds = watch.Elapsed.TotalSeconds;
            _log.Info($"Host quitting after {World.Time.FrameCount} frames, {World.Time.Time:F2} s of game time.");
            if (_options.Report)
            {
                report = BuildReport();
            }

            World.Dispose();
        }
        finally
        {
            WallSeconds = watch.Elapsed.TotalSeconds;
            _prefs.Flush();
        }

        if (report is not null)
        {
            reportOut.WriteLine(report);
        }

        return 0;
    }

    /// <summary>The quit report: scene, game time, frames and physics steps, plus the game's own fields.</summary>
    public string BuildReport()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("scene", World.ActiveSceneName);
            w.WriteNumber("gameTime", Math.Round(World.Time.Time, 4));
            w.WriteNumber("frames", World.Time.FrameCount);
            w.WriteNumber("fixedSteps", World.Time.FixedStepCount);
            w.WriteNumber("seed", _options.Seed);
            _game.WriteReport(World, w);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    // The run ends after the frame in which the window closed, the game asked to quit or the quit time came.
    private bool RunEnds() => _backend.CloseRequested || World.QuitRequested || QuitTimeReached();

    // --quit-after counts game time; while the game has stopped its clock (time scale 0) real time counts instead,
    // so that a run paused on a menu still ends. Frames of 1/N s add up in single precision, which can leave the
    // clock a few millionths of a second short after a minute or more: the tolerance grows with the limit so that
    // N × T frames always make T seconds.
    private bool QuitTimeReached()
    {
        if (_options.QuitAfter is not double limit)
        {
            return false;
        }

        var time = World.Time;
        double tolerance = Math.Max(GameTime.Epsilon, limit * 1e-7);
        return time.Time + tolerance >= limit || (time.TimeScale <= 0f && time.UnscaledTime + tolerance >= limit);
    }

    private IEnumerable<string> SceneNames()
    {
        foreach (var e in World.Scenes.Entries)
        {
            yield return e.Name;
        }
    }
}
