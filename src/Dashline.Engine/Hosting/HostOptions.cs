namespace Dashline.Engine.Hosting;

/// <summary>The command-line settings of one run.</summary>
public sealed class HostOptions
{
    /// <summary>Run without a window or sound, in exact 1/60 s frames.</summary>
    public bool Headless { get; set; }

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

    /// <summary>Let a bot drive the player's hold control.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Save a PNG of the last frame to this path before quitting.</summary>
    public string? Screenshot { get; set; }

    /// <summary>A tool command and its arguments (such as "bake-events FILE"), run instead of the game.</summary>
    public IReadOnlyList<string> Command { get; set; } = Array.Empty<string>();
}
