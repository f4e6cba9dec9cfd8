namespace Dashline.Engine.Logging;

/// <summary>A log that keeps its lines in memory; tests read <see cref="Lines"/> to check what was reported.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    /// <summary>A copy of every line written so far, each prefixed with its level ("INFO ", "WARN ", "ERROR ").</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>True when some line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <inheritdoc />
    public void Info(string message) => Add("INFO " + message);

    /// <inheritdoc />
    public void Warn(string message) => Add("WARN " + message);

    /// <inheritdoc />
    public void Error(string message) => Add("ERROR " + message);

    private void Add(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
        }
    }
}
