/// <summary>
/// The result of a profile request (<see cref="GameAccounts.API"/>): the answer's text and, when it is a JSON object,
/// the object as a dictionary (nested objects as dictionaries, arrays as <c>List&lt;object?&gt;</c>).
/// </summary>
public sealed class GraphResult
{
    /// <summary>Why the request failed; empty when it did not.</summary>
    public string Error { get; init; } = string.Empty;

    /// <summary>True when the request was cancelled.</summary>
    public bool Cancelled { get; init; }

    /// <summary>The answer's text; empty when there was none.</summary>
    public string RawResult { get; init; } = string.Empty;

    /// <summary>The answer parsed, when it is a JSON object; else null.</summary>
    public Dictionary<string, object?>? ResultDictionary { get; init; }

    /// <summary>The answer's HTTP status; 0 when the server did not answer.</summary>
    public int Status { get; init; }
}
