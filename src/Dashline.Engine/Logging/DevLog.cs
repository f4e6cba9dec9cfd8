using System.Globalization;
using System.Text;
using Dashline.Engine.Text;

namespace Dashline.Engine.Logging;

/// <summary>
/// The development log of a run: one short line per call ("2026-12-01T09:30:00.125Z WARN text") appended to a file
/// in the state folder and, when verbose, copied to stderr. A file above <see cref="MaxBytes"/> is renamed to
/// "&lt;file&gt;.1" (replacing the previous one) and a new file begun, so the log never grows without bound.
/// Safe to call from any thread. It never throws: when the file cannot be written it says so once on stderr and
/// sends the following lines there instead. Line breaks in a message are flattened so one call is one line, and a
/// message is cut after <see cref="MaxMessageLength"/> characters (marked "… [cut, N characters in all]"), so one
/// huge value cannot outgrow the rotation. Callers quote outside values with <c>TextCut.Quote</c> and never pass
/// secrets (tokens, passwords); the log writes what it is given.
/// </summary>
public sealed class DevLog : ILog, IDisposable
{
    /// <summary>The size above which the file is rotated.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The most characters of one message a line holds; the rest is cut and the cut marked.</summary>
    public const int MaxMessageLength = 2000;

    private readonly object _gate = new();
    private readonly TextWriter _errorOut;
    private readonly Func<DateTime> _utcNow;
    private readonly StringBuilder _line = new(160);
    private FileStream? _file;
    private long _size;
    private bool _fileFailed;
    private bool _disposed;

    /// <summary>
    /// A log appending to <paramref name="filePath"/> (null: no file) and, when <paramref name="verbose"/>, to
    /// <paramref name="errorOut"/> (stderr when null). The file and its folder are created on the first line.
    /// </summary>
    public DevLog(string? filePath, bool verbose, TextWriter? errorOut = null, long maxBytes = DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        Verbose = verbose;
        MaxBytes = maxBytes;
        _errorOut = errorOut ?? Console.Error;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    /// <summary>The log file's full path, or null when the log has no file.</summary>
    public string? FilePath { get; }

    /// <summary>True when lines are copied to stderr.</summary>
    public bool Verbose { get; }

    /// <summary>The size in bytes above which the file is rotated to "&lt;file&gt;.1".</summary>
    public long MaxBytes { get; }

    /// <summary>
    /// The program's name, which starts the one stderr line about a log file that cannot be written
    /// ("Game: cannot write the development log ..."); empty for none.
    /// </summary>
    public string AppName { get; init; } = string.Empty;

    /// <inheritdoc />
    public void Info(string message) => Write("INFO", message);

    /// <inheritdoc />
    public void Warn(string message) => Write("WARN", message);

    /// <inheritdoc />
    public void Error(string message) => Write("ERROR", message);

    /// <summary>Closes the file; later lines still reach stderr when verbose.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseFile();
        }
    }

    private void Write(string level, string? message)
    {
        lock (_gate)
        {
            _line.Clear();
            _line.Append(_utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            _line.Append(' ').Append(level).Append(' ');
            AppendFlattened(_line, message ?? string.Empty);
            string line = _line.ToString();

            bool toStderr = Verbose;
            if (FilePath is not null && !_disposed && !_fileFailed)
            {
                if (!TryWriteFile(line))
                {
                    toStderr = true;
                }
            }
            else if (_fileFailed)
            {
                toStderr = true;
            }

            if (toStderr)
            {
                WriteStderr(line);
            }
        }
    }

    private bool TryWriteFile(string line)
    {
        try
        {
            if (_file is null)
            {
                OpenFile();
            }
            else if (_size >= MaxBytes)
            {
                Rotate();
            }

            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            _file!.Write(bytes, 0, bytes.Length);

            // Flushed to the operating system per line so a crash keeps everything before it.
            _file.Flush();
            _size += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _fileFailed = true;
            CloseFile();
            WriteStderr($"{(AppName.Length > 0 ? AppName + ": " : string.Empty)}cannot write the development log {FilePath} ({e.Message}); log lines go to stderr.");
            return false;
        }
    }

    private void OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var info = new FileInfo(FilePath!);
        if (info.Exists && info.Length >= MaxBytes)
        {
            File.Move(FilePath!, FilePath + ".1", true);
        }

        // Others may read the log while the game runs.
        _file = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = _file.Length;
    }

    private void Rotate()
    {
        CloseFile();

        // Someone may have removed the file while it was open; then there is nothing to keep.
        if (File.Exists(FilePath))
        {
            File.Move(FilePath!, FilePath + ".1", true);
        }

        _file = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = 0;
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }

        _file = null;
    }

    private void WriteStderr(string line)
    {
        try
        {
            _errorOut.WriteLine(line);
            _errorOut.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to report to.
        }
    }

    private static void AppendFlattened(StringBuilder sb, string message)
    {
        var trimmed = message.AsSpan().TrimEnd("\r\n");
        int start = sb.Length;
        int i = 0;
        for (; i < trimmed.Length && sb.Length - start < MaxMessageLength; i++)
        {
            char c = trimmed[i];
            if (c == '\r')
            {
                continue;
            }

            if (c == '\n')
            {
                sb.Append(" | ");
            }
            else if (char.IsControl(c) && c != '\t')
            {
                sb.Append(' ');
            }
            else if (char.IsHighSurrogate(c) && sb.Length - start == MaxMessageLength - 1)
            {
                // No room for both halves of this character.
                break;
            }
            else
            {
                sb.Append(c);
            }
        }

        if (i < trimmed.Length)
        {
            sb.Length = Math.Min(sb.Length, start + MaxMessageLength);
            sb.Append(TextCut.Ellipsis).Append(" [cut, ").Append(message.Length.ToString("N0", CultureInfo.InvariantCulture)).Append(" characters in all]");
        }
    }
}
