using System.Globalization;

namespace Dashline.Engine.Hosting;

/// <summary>Parses the command line into <see cref="HostOptions"/>; a bad option is reported, never guessed.</summary>
public static class CommandLine
{
    /// <summary>The usage text printed by --help and after a bad option.</summary>
    public const string Usage =
        "usage: Dashline [options] [command args...]\n" +
        "  --headless            run without a window or sound (frames of exactly 1/60 s, as fast as possible)\n" +
        "  --scene NAME|INDEX    start in this scene (e.g. lvl01, showcase, or a build index)\n" +
        "  --seed N              seed the run's randomness (same seed, same run)\n" +
        "  --data-dir DIR        keep saves, settings and logs in DIR\n" +
        "  --quit-after SECONDS  quit after this much game time\n" +
        "  --report              print one JSON line about the run at quit\n" +
        "  --autoplay            let a bot hold and release for the player\n" +
        "  --screenshot FILE     save a PNG of the last frame before quitting\n" +
        "  --verbose             copy the development log to stderr\n" +
        "  --help                show this text\n" +
        "commands:\n" +
        "  bake-events LEVEL.json   place a level's camera event volumes on its event path\n" +
        "  simulate [SEEDS]         race every level headless with autoplay and print a table";

    /// <summary>
    /// Parses <paramref name="args"/>. On failure returns null and sets <paramref name="error"/> to a one-line
    /// message naming the option.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        var command = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (command.Count > 0 || !a.StartsWith("--", StringComparison.Ordinal))
            {
                command.Add(a);
                continue;
            }

            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--report":
                    o.Report = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--help":
                    o.Help = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, a, out var scene, out error))
                    {
                        return null;
                    }

                    o.Scene = scene;
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, a, out var dir, out error))
                    {
                        return null;
                    }

                    o.DataDir = dir;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, a, out var shot, out error))
                    {
                        return null;
                    }

                    o.Screenshot = shot;
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, a, out var seedText, out error))
                    {
                        return null;
                    }

                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed expects a whole number, got '{seedText}'.";
                        return null;
                    }

                    o.Seed = seed;
                    o.SeedGiven = true;
                    break;
                case "--quit-after":
                    if (!TryValue(args, ref i, a, out var qText, out error))
                    {
                        return null;
                    }

                    if (!double.TryParse(qText, NumberStyles.Float, CultureInfo.InvariantCulture, out var q) || q < 0 || double.IsNaN(q) || double.IsInfinity(q))
                    {
                        error = $"--quit-after expects a number of seconds of 0 or more, got '{qText}'.";
                        return null;
                    }

                    o.QuitAfter = q;
                    break;
                default:
                    error = $"unknown option '{a}'.";
                    return null;
            }
        }

        o.Command = command;
        return o;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{option} needs a value.";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }
}
