using System.Globalization;
using System.Text;

namespace Dashline.Engine.Hosting;

/// <summary>
/// The program's command line: the host's own options, plus the options and tool commands a game declares with
/// their help lines. It parses into <see cref="HostOptions"/>, reporting a bad option instead of guessing, writes the
/// usage text and runs a declared command.
/// </summary>
public sealed class CommandLine
{
    private readonly List<Entry> _gameOptions = new();
    private readonly List<Command> _commands = new();

    /// <summary>A command line for the program <paramref name="programName"/> (the first word of the usage).</summary>
    public CommandLine(string programName)
    {
        ArgumentException.ThrowIfNullOrEmpty(programName);
        ProgramName = programName;
    }

    /// <summary>The program's name as the usage shows it.</summary>
    public string ProgramName { get; }

    /// <summary>A few scene names the usage gives as examples for --scene ("menu, level1"); null for none.</summary>
    public string? SceneExamples { get; set; }

    /// <summary>The usage text printed by --help and after a bad option.</summary>
    public string Usage
    {
        get
        {
            var lines = new List<(string Left, string Help)>
            {
                ("--headless", "run without a window or sound, as fast as possible"),
                ("--fps N", $"headless frames of exactly 1/N s of game time (N from {HostOptions.MinFps} to {HostOptions.MaxFps}, default {HostOptions.DefaultFps})"),
                ("--scene NAME|INDEX", SceneExamples is null ? "start in this scene (a name or a build index)" : $"start in this scene (e.g. {SceneExamples}, or a build index)"),
                ("--seed N", "seed the run's randomness (same seed, same run)"),
                ("--data-dir DIR", "keep saves, settings and logs in DIR"),
                ("--quit-after SECONDS", "quit after this much game time"),
                ("--report", "print one JSON line about the run at quit"),
                ("--screenshot FILE", "save a PNG of the last frame before quitting (needs the window)"),
                ("--verbose", "copy the development log to stderr"),
            };
            foreach (var option in _gameOptions)
            {
                lines.Add((option.ValueName is null ? option.Name : $"{option.Name} {option.ValueName}", option.Help));
            }

            lines.Add(("--help", "show this text"));
            var commands = new List<(string Left, string Help)>();
            foreach (var command in _commands)
            {
                commands.Add((command.Arguments.Length == 0 ? command.Name : $"{command.Name} {command.Arguments}", command.Help));
            }

            int width = 0;
            foreach (var (left, _) in lines)
            {
                width = Math.Max(width, left.Length);
            }

            foreach (var (left, _) in commands)
            {
                width = Math.Max(width, left.Length);
            }

            var text = new StringBuilder($"usage: {ProgramName} [options]{(commands.Count > 0 ? " [command args...]" : string.Empty)}");
            foreach (var (left, help) in lines)
            {
                text.Append("\n  ").Append(left.PadRight(width + 2)).Append(help);
            }

            if (commands.Count > 0)
            {
                text.Append("\ncommands:");
                foreach (var (left, help) in commands)
                {
                    text.Append("\n  ").Append(left.PadRight(width + 2)).Append(help);
                }
            }

            return text.ToString();
        }
    }

    /// <summary>
    /// Declares a game option such as "--demo" (a flag, <paramref name="valueName"/> null) or "--server ADDRESS"
    /// (one value). Parsed values land in <see cref="HostOptions.GameOptions"/>. Throws when the name is not of the
    /// form "--name" or is already taken.
    /// </summary>
    public void AddOption(string name, string? valueName, string help)
    {
        ArgumentException.ThrowIfNullOrEmpty(help);
        if (name is null || !name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3 || name.Contains('='))
        {
            throw new ArgumentException($"An option is named '--name', not '{name}'.", nameof(name));
        }

        if (IsHostOption(name) || FindOption(name) is not null)
        {
            throw new ArgumentException($"The option {name} is declared already.", nameof(name));
        }

        _gameOptions.Add(new Entry(name, valueName, help));
    }

    /// <summary>
    /// Declares a tool command that runs instead of the game: <paramref name="arguments"/> and <paramref name="help"/>
    /// describe it in the usage; <paramref name="run"/> does the work: it gets the command's words (its name first), the
    /// output for its results and the error output for what went wrong, and returns the exit code.
    /// </summary>
    public void AddCommand(string name, string arguments, string help, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentException.ThrowIfNullOrEmpty(help);
        ArgumentNullException.ThrowIfNull(run);
        if (IsOptionLike(name) || FindCommand(name) is not null)
        {
            throw new ArgumentException($"'{name}' cannot name a command.", nameof(name));
        }

        _commands.Add(new Command(name, arguments, help, run));
    }

    /// <summary>
    /// Runs <paramref name="command"/> (its first word names it, the rest are its arguments) with the declared
    /// handler, which writes its results to <paramref name="output"/> and its complaints to <paramref name="error"/>;
    /// returns its exit code. An unknown command is named on <paramref name="error"/> with the known ones, and gives 2.
    /// </summary>
    public int Run(IReadOnlyList<string> command, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (command.Count == 0)
        {
            error.WriteLine("no command given");
            return 2;
        }

        if (FindCommand(command[0]) is { } known)
        {
            return known.Run(command, output, error);
        }

        var names = new List<string>();
        foreach (var c in _commands)
        {
            names.Add(c.Name);
        }

        error.WriteLine(names.Count == 0
            ? $"unknown command '{command[0]}'; there are no commands"
            : $"unknown command '{command[0]}'; the commands are {JoinNames(names)}");
        return 2;
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Options come first, each value either as the next argument or after "="
    /// ("--seed 7", "--seed=7"); the first argument that is not an option starts the command, and everything after
    /// it belongs to the command. On failure (an unknown option, a missing or malformed value, options that cannot go
    /// together) returns null and sets <paramref name="error"/> to a one-line message naming the option.
    /// </summary>
    public HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new HostOptions();
        var command = new List<string>();
        var gameOptions = new Dictionary<string, string>(StringComparer.Ordinal);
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

            var gameOption = FindOption(name);
            bool takesValue = gameOption is not null ? gameOption.ValueName is not null : TakesValue(name);
            if (!takesValue && gameOption is null && !IsHostOption(name))
            {
                error = $"unknown option '{name}'.";
                return null;
            }

            string value = string.Empty;
            if (!takesValue && inline is not null)
            {
                error = $"{name} takes no value, got '{a}'.";
                return null;
            }

            if (takesValue && !TryValue(args, ref i, name, inline, out value, out error))
            {
                return null;
            }

            if (gameOption is not null)
            {
                gameOptions[name] = value;
            }
            else if (!Set(o, name, value, out error))
            {
                return null;
            }
        }

        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }

        if (o.FpsGiven && !o.Headless)
        {
            error = "--fps sets the frame rate of a headless run; use it with --headless.";
            return null;
        }

        o.GameOptions = gameOptions;
        o.Command = command;
        return o;
    }

    // Anything that starts with a dash, other than a lone dash or a number ("-5"), is meant as an option.
    private static bool IsOptionLike(string a) =>
        a.Length > 1 && a[0] == '-' && !double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static bool IsHostOption(string name) => name is "--headless" or "--report" or "--verbose" or "--help" || TakesValue(name);

    private static bool TakesValue(string name) => name is "--scene" or "--data-dir" or "--screenshot" or "--seed" or "--quit-after" or "--fps";

    private static string JoinNames(List<string> names) =>
        names.Count == 1 ? names[0] : string.Join(", ", names.GetRange(0, names.Count - 1)) + " and " + names[^1];

    private static bool Set(HostOptions o, string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--headless":
                o.Headless = true;
                return true;
            case "--report":
                o.Report = true;
                return true;
            case "--verbose":
                o.Verbose = true;
                return true;
            case "--help":
                o.Help = true;
                return true;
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
                    error = $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, got '{value}'.";
                    return false;
                }

                o.Seed = seed;
                o.SeedGiven = true;
                return true;
            case "--fps":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps < HostOptions.MinFps || fps > HostOptions.MaxFps)
                {
                    error = $"--fps expects a whole number of frames per second from {HostOptions.MinFps} to {HostOptions.MaxFps}, got '{value}'.";
                    return false;
                }

                o.Fps = fps;
                o.FpsGiven = true;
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

    // The value after "=" or in the next argument; an empty one ("--data-dir=", or "--data-dir ''" from a shell) is
    // as missing as none at all.
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string option, string? inline, out string value, out string? error)
    {
        error = null;
        if (inline is not null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = string.Empty;
        }

        if (value.Length == 0)
        {
            error = $"{option} needs a value.";
            return false;
        }

        return true;
    }

    private Entry? FindOption(string name)
    {
        foreach (var option in _gameOptions)
        {
            if (option.Name == name)
            {
                return option;
            }
        }

        return null;
    }

    private Command? FindCommand(string name)
    {
        foreach (var command in _commands)
        {
            if (command.Name == name)
            {
                return command;
            }
        }

        return null;
    }

    private sealed record Entry(string Name, string? ValueName, string Help);

    private sealed record Command(string Name, string Arguments, string Help, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> Run);
}
