using System.Globalization;

/// <summary>
/// The executable's tool commands about levels, run instead of the game: <c>bake-events LEVEL.json...</c> and
/// <c>simulate [--seeds N]</c> (or <c>simulate N</c>).
/// </summary>
public static class LevelCommands
{
    /// <summary>Default number of seeds per level for <c>simulate</c>.</summary>
    public const int DefaultSeeds = 20;

    /// <summary>True when <paramref name="command"/> names one of these commands.</summary>
    public static bool Handles(IReadOnlyList<string> command) =>
        command.Count > 0 && (command[0] == "bake-events" || command[0] == "simulate");

    /// <summary>Runs <paramref name="command"/>; returns the process exit code (2 for a bad command line).</summary>
    public static int Run(IReadOnlyList<string> command, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(output);
        if (command.Count == 0)
        {
            output.WriteLine("no command given");
            return 2;
        }

        switch (command[0])
        {
            case "bake-events":
                if (command.Count < 2)
                {
                    output.WriteLine("bake-events needs one or more level files, e.g. bake-events assets/levels/lvl01.json");
                    return 2;
                }

                int code = 0;
                for (int i = 1; i < command.Count; i++)
                {
                    code = Math.Max(code, LevelEventBake.Run(command[i], output));
                }

                return code;
            case "simulate":
                if (!TryParseSeeds(command, out int seeds))
                {
                    output.WriteLine("simulate takes an optional number of seeds: simulate [--seeds N]");
                    return 2;
                }

                return LevelSimulation.Run(seeds, output);
            default:
                output.WriteLine($"unknown command '{command[0]}'; the commands are bake-events and simulate");
                return 2;
        }
    }

    private static bool TryParseSeeds(IReadOnlyList<string> command, out int seeds)
    {
        seeds = DefaultSeeds;
        string? text = command.Count switch
        {
            1 => null,
            2 => command[1],
            3 when command[1] == "--seeds" => command[2],
            _ => "bad",
        };

        return text is null || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds > 0);
    }
}
