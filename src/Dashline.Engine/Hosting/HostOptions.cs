namespace Dashline.Engine.Hosting;

/// <summary>The command-line settings of one run.</summary>
public sealed class HostOptions
{
    /// <summary>Frames per second of a headless run unless --fps says otherwise.</summary>
    public const int DefaultFps = 60;

    /// <summary>
    /// The lowest headless frame rate: below 10 a frame would owe more physics steps than one frame may run
    /// (8 steps of 0.02 s), and the rest would be dropped.
    /// </summary>
    public const int MinFps = 10;

    /// <summary>The highest headless frame rate.</summary>
    public const int MaxFps = 1000;

    /// <summary>Run without a window or sound, in frames of exactly 1/<see cref="Fps"/> s.</summary>
    public bool Headless { get; set; }

    /// <summary>Frames per second of a headless run (<see cref="MinFps"/> to <see cref="MaxFps"/>); the physics step stays as it is.</summary>
    public int Fps { get; set; } = DefaultFps;

    /// <summary>True when <see cref="Fps"/> was given on the command line.</summary>
    public bool FpsGiven { get; set; }

    /// <summary>The scene to start in, by name or build index; null for the game's default.</summary>
    public string? Scene { get; set; }

    /// <summary>The seed of the run's random source.</summary>
    public int Seed { get; set; } = Environment.TickCount;

    /// <summary>True when <see cref="Seed"/> was given on the command line.</summary>
    public bool SeedGiven { get; set; }

    /// <summary>A folder that holds everything the run saves and logs; null for the XDG defaults.</summary>
    public string? DataDir { get; set; }

    /// <summary>Quit after this many seconds of game time; null to run until closed.</summary>
    public double? QuitAfter { get; set; }

    /// <summary>Print one JSON line about the run at quit.</summary>
    public bool Report { get; set; }

    /// <summary>Copy the development log to stderr.</summary>
    public bool Verbose { get; set; }

    /// <summary>Print usage and exit.</summary>
    public bool Help { get; set; }

    /// <summary>Save a PNG of the last frame to this path before quitting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>
    /// The game's own options that were given (see <see cref="CommandLine.AddOption"/>), by name ("--demo"): the
    /// value, or an empty string for a flag.
    /// </summary>
    public IReadOnlyDictionary<string, string> GameOptions { get; set; } = new Dictionary<string, string>();

    /// <summary>A tool command and its arguments (such as "convert FILE"), run instead of the game.</summary>
    public IReadOnlyList<string> Command { get; set; } = Array.Empty<string>();

    /// <summary>True when the game option <paramref name="name"/> ("--demo") was given.</summary>
    public bool Has(string name) => GameOptions.ContainsKey(name);
}
