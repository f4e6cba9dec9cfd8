using System.Globalization;
using Dashline.Engine.Hosting;

/// <summary>
/// The executable's tool commands about levels, run instead of the game: <c>bake-events LEVEL.json...</c> and
/// <c>simulate [--seeds N]</c> (or <c>simulate N</c>).
/// </summary>
public static class LevelCommands
{
    /// <summary>Default number of seeds per level for <c>simulate</c>.</summary>
    public const int DefaultSeeds = 20;

    /// <summary>Declares both commands, with their help lines, on <paramref name="commandLine"/>.</summary>
    public static void Declare(CommandLine commandLine)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        commandLine.AddCommand("bake-events", "LEVEL.json", "place a level's camera event volumes on its event path", BakeEvents);
        commandLine.AddCommand("simulate", "[SEEDS]", "race every level headless with autoplay and print a table", Simulate);
    }

    private static int BakeEvents(IReadOnlyList<string> command, TextWriter output)
    {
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
    }

    private static int Simulate(IReadOnlyList<string> command, TextWriter output)
    {
        if (!TryParseSeeds(command, out int seeds))
        {
            output.WriteLine("simulate takes an optional number of seeds: simulate [--seeds N]");
            return 2;
        }

        return LevelSimulation.Run(seeds, output);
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
