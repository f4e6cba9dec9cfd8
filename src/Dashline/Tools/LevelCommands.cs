/*
 * Connects the words of a tool command to the code that does the work, and turns the outcome into
 * a process exit code. Declare must run before the command line is parsed, because it registers
 * the two private handlers there. Each handler receives the whole command, its own name at index
 * 0, and returns 2 for wrong usage; otherwise the bake or the simulation decides the code.
 */
using System.Globalization;
using Dashline.Engine.Hosting;

namespace Dashline.Tools;

/// <summary>
/// The executable's tool commands about levels, run instead of the game: <c>bake-events LEVEL.json...</c> and
/// <c>simulate [N | --seeds N] [--threads N]</c>.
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
        commandLine.AddCommand("simulate", "[SEEDS] [--threads N]", "race every level headless with autoplay, on all cores, and print a table", Simulate);
    }

    private static int BakeEvents(IReadOnlyList<string> command, TextWriter output, TextWriter error)
    {
        if (command.Count < 2)
        {
            error.WriteLine("bake-events needs one or more level files, e.g. bake-events assets/levels/lvl01.json");
            return 2;
        }

        int code = 0;
        for (int i = 1; i < command.Count; i++)
        {
            // One failed file does not stop the rest: results 0, 1, 0 give 1.
            code = Math.Max(code, LevelEventBake.Run(command[i], output, error));
        }

        return code;
    }

    private static int Simulate(IReadOnlyList<string> command, TextWriter output, TextWriter error)
    {
        if (!TryParseSimulate(command, out int seeds, out int? threads))
        {
            error.WriteLine("simulate takes an optional number of seeds and of races at once, each a whole number from 1: simulate [SEEDS | --seeds N] [--threads N]");
            return 2;
        }

        // A null thread count lets the simulation use one race per core.
        return LevelSimulation.Run(seeds, output, error, threads: threads);
    }

    // "simulate", "simulate 5", "simulate --seeds 5", each optionally with "--threads N" (both numbers from 1).
    private static bool TryParseSimulate(IReadOnlyList<string> command, out int seeds, out int? threads)
    {
        seeds = DefaultSeeds;
        threads = null;
        bool seedsGiven = false;
        for (int i = 1; i < command.Count; i++)
        {
            string word = command[i];
            if (word == "--threads")
            {
                // The increment steps onto the number, so the loop goes on after it; a repeated
                // option fails here.
                if (threads is not null || i + 1 >= command.Count || !TryCount(command[++i], out int t))
                {
                    return false;
                }

                threads = t;
                continue;
            }

            // A bare word is itself the number, while "--seeds" first moves i to the next word.
            // For "5 --seeds 6" the second count is refused because seedsGiven is already true.
            if (seedsGiven || (word == "--seeds" && ++i >= command.Count) || !TryCount(command[i], out seeds))
            {
                return false;
            }

            seedsGiven = true;
        }

        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-1" and " 5" fail, as does a number too
    /// large for int; "0" parses but fails the last test.
    /// </summary>
    private static bool TryCount(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0;
}
