using System.Globalization;
using System.Text;
using Dashline.Engine.Hosting;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

/// <summary>
/// A world that is never drawn leaves out what only feeds the picture (name tags, lens fade, tracker strip, camera
/// framing, confetti, bones) and keeps look-ahead answers between physics steps; none of that may change the race.
/// </summary>
public sealed class HeadlessRaceTests
{
    [Theory]
    [InlineData("lvl01", 60)]
    [InlineData("lvl02", 60)]
    [InlineData("lvl03", 60)]
    [InlineData("lvl04", 60)]
    [InlineData("lvl05", 60)]
    [InlineData("lvl06", 60)]
    [InlineData("lvl06", 30)]
    [InlineData("lvl06", 144)]
    [InlineData("lvl06", 240)]
    public void HeadlessAndDrawnWorlds_RunTheSameRace_ToTheLastBitOfEveryRunnerPosition(string level, int fps)
    {
        var headless = Run(level, fps, drawn: false);
        var drawn = Run(level, fps, drawn: true);

        Assert.Equal(drawn.Report, headless.Report);
        Assert.Equal(drawn.Runners, headless.Runners);
    }

    private static (string Report, string Runners) Run(string level, int fps, bool drawn)
    {
        var options = new HostOptions
        {
            Headless = true,
            Fps = fps,
            Scene = level,
            Seed = 5,
            QuitAfter = 50,
            Report = true,
            GameOptions = new Dictionary<string, string> { [DashlineGame.AutoplayOption] = string.Empty },
        };
        var backend = new PictureBackend(fps, drawn);
        var host = new EngineHost(options, new DashlineGame(), backend, NullLog.Instance, new MemoryPreferenceStore());
        host.World.Resources = TempAssets.Shipped;
        using var output = new StringWriter();
        Assert.Equal(0, host.Run(output));
        Assert.NotEmpty(backend.Runners);
        return (output.ToString().Trim(), backend.Runners);
    }

    // The headless backend's frames, for a world that either knows it is never drawn or believes it is.
    private sealed class PictureBackend(int fps, bool drawn) : IPlatformBackend
    {
        private readonly HeadlessBackend _frames = new(fps);

        public string Name => drawn ? "drawn" : "headless";

        public bool IsHeadless => !drawn;

        public bool CloseRequested => false;

        public void Initialize(World world)
        {
        }

        public float BeginFrame(World world) => _frames.BeginFrame(world);

        /// <summary>Exact positions, headings and falls of every runner in the last frame.</summary>
        public string Runners { get; private set; } = string.Empty;

        public void Render(World world, float alpha, bool lastFrame)
        {
            if (!lastFrame)
            {
                return;
            }

            var runners = new StringBuilder();
            foreach (var c in world.FindObjectsOfType<CharacterController>(includeInactive: true))
            {
                var p = c.Transform.Position;
                var r = c.Transform.Rotation;
                runners.Append(CultureInfo.InvariantCulture, $"{c.Object.Name} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} {c.distanceTravelled:R} {c.falls} {c.movementType}\n");
            }

            Runners = runners.ToString();
        }

        public void Dispose() => _frames.Dispose();
    }
}
