using System.Globalization;

namespace Dashline.Engine.Input;

/// <summary>
/// Timed input for a whole run, read from a small text file and played by <see cref="InputScriptPlayer"/>: one action
/// per line, "TIME ACTION [ARGUMENT]", blank lines and everything after '#' ignored.
/// <list type="bullet">
/// <item>TIME: real seconds since the run began ("12.5"), or "+SECONDS" after the previous action ended ("+0.5").
/// In a headless run real time is the frames' exact time.</item>
/// <item>"hold" and "release": the pointer, where it is (the window's centre if nothing moved it).</item>
/// <item>"click NAME": the button whose object is named NAME (the rest of the line, spaces included); it waits until
/// that button is shown and a press at its centre would reach it, at most <see cref="InputScriptPlayer.ClickTimeoutSeconds"/> s.</item>
/// <item>"key KEY" taps a key for one frame; "keydown KEY" and "keyup KEY" hold and let go (KEY as in <see cref="Input.Key"/>:
/// Enter, Escape or Esc, Space, ...).</item>
/// <item>"quit" ends the run.</item>
/// </list>
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<InputScriptAction> actions)
    {
        Actions = actions;
    }

    /// <summary>The actions in script order.</summary>
    public IReadOnlyList<InputScriptAction> Actions { get; }

    /// <summary>Reads the script file at <paramref name="path"/>; throws <see cref="FormatException"/> (naming the line) or an I/O error.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the first bad line.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var actions = new List<InputScriptAction>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length > 0)
            {
                actions.Add(ParseLine(i + 1, line));
            }
        }

        return new InputScript(actions);
    }

    private static InputScriptAction ParseLine(int number, string line)
    {
        string[] words = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        string time = words[0];
        bool relative = time.StartsWith('+');
        if (!double.TryParse(relative ? time[1..] : time, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds) || seconds < 0)
        {
            throw new FormatException($"line {number}: '{time}' is not a time (seconds such as 2.5, or +0.5 after the previous action)");
        }

        if (words.Length < 2)
        {
            throw new FormatException($"line {number}: an action is missing after the time");
        }

        string action = words[1].ToLowerInvariant();
        string? argument = words.Length > 2 ? words[2].Trim() : null;
        switch (action)
        {
            case "hold":
            case "release":
            case "quit":
                if (argument is not null)
                {
                    throw new FormatException($"line {number}: '{action}' takes nothing after it");
                }

                var kind = action == "hold" ? InputScriptActionKind.Hold : action == "release" ? InputScriptActionKind.Release : InputScriptActionKind.Quit;
                return new InputScriptAction(number, seconds, relative, kind);
            case "click":
                if (argument is null)
                {
                    throw new FormatException($"line {number}: 'click' needs the name of a button");
                }

                return new InputScriptAction(number, seconds, relative, InputScriptActionKind.Click, Button: argument);
            case "key":
            case "keydown":
            case "keyup":
                if (!TryParseKey(argument, out var key))
                {
                    throw new FormatException($"line {number}: '{argument}' is not a key (one of {string.Join(", ", KeyNames())})");
                }

                var keyKind = action == "key" ? InputScriptActionKind.Key : action == "keydown" ? InputScriptActionKind.KeyDown : InputScriptActionKind.KeyUp;
                return new InputScriptAction(number, seconds, relative, keyKind, Key: key);
            default:
                throw new FormatException($"line {number}: unknown action '{words[1]}' (hold, release, click, key, keydown, keyup or quit)");
        }
    }

    private static bool TryParseKey(string? name, out Key key)
    {
        key = Key.Count;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Escape;
            return true;
        }

        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.Count && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    private static IEnumerable<string> KeyNames()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.Count)
            {
                yield return k.ToString();
            }
        }
    }
}
