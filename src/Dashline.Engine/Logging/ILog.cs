namespace Dashline.Engine.Logging;

/// <summary>
/// The development log: short factual diagnostic lines for engineers, never shown to the player.
/// Implementations are safe to call from any thread (network handlers log from their own threads).
/// </summary>
public interface ILog
{
    /// <summary>Writes an informational line.</summary>
    void Info(string message);

    /// <summary>Writes a line about something unexpected that the program recovered from.</summary>
    void Warn(string message);

    /// <summary>Writes a line about a failure.</summary>
    void Error(string message);
}
