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
    /// Parses <paramref name="args"/>. Options come first, each value either as the next argument or after "="
    /// ("--seed 7", "--seed=7"); the first argument that is not an option starts the command, and everything after
    /// it belongs to the command. On failure (an unknown option, a missing or malformed value) returns null and sets
    /// <paramref name="error"/> to a one-line message naming the option.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new HostOptions();
        var command = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (command.Count > 0 || !IsOptionLike(a))
            {
                command.Add(a);
                continue;
            }

            string name = a;
            string? inline = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = a[..eq];
                inline = a[(eq + 1)..];
            }

            switch (name)
            {
                case "--headless":
                case "--report":
                case "--verbose":
                case "--help":
                case "--autoplay":
                    if (inline is not null)
                    {
                        error = $"{name} takes no value, got '{a}'.";
                        return null;
                    }

                    SetFlag(o, name);
                    break;
                case "--scene":
                case "--data-dir":
                case "--screenshot":
                case "--seed":
                case "--quit-after":
                    if (!TryValue(args, ref i, name, inline, out var value, out error) || !SetValue(o, name, value, out error))
                    {
                        return null;
                    }

                    break;
                default:
                    error = $"unknown option '{name}'.";
                    return null;
            }
        }

        o.Command = command;
        return o;
    }

    // Anything that starts with a dash, other than a lone dash or a number ("-5"), is meant as an option.
    private static bool IsOptionLike(string a) =>
        a.Length > 1 && a[0] == '-' && !double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static void SetFlag(HostOptions o, string name)
    {
        switch (name)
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
            default:
                o.Autoplay = true;
                break;
        }
    }

    private static bool SetValue(HostOptions o, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--scene":
                o.Scene = value;
                return true;
            case "--data-dir":
                o.DataDir = value;
                return true;
            case "--screenshot":
                o.Screenshot = value;
                return true;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    error = $"--seed expects a whole number, got '{value}'.";
                    return false;
                }

                o.Seed = seed;
                o.SeedGiven = true;
                return true;
            default:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var q) || q < 0 || !double.IsFinite(q))
                {
                    error = $"--quit-after expects a number of seconds of 0 or more, got '{value}'.";
                    return false;
                }

                o.QuitAfter = q;
                return true;
        }
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string option, string? inline, out string value, out string? error)
    {
        error = null;
        if (inline is not null)
        {
            value = inline;
            if (value.Length == 0)
            {
                error = $"{option} needs a value.";
                return false;
            }

            return true;
        }

        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{option} needs a value.";
            return false;
        }

        value = args[++i];
        return true;
    }
}
