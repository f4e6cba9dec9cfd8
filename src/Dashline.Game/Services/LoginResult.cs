/// <summary>
/// The result of a login, as <see cref="FacebookOperation.HandleResult"/> reads it. The raw result is the server's
/// answer with the access token already taken out (<see cref="GameAccounts"/> keeps it, in memory only), so nothing
/// the game logs or stores from a result can carry it.
/// </summary>
public sealed class LoginResult
{
    /// <summary>Why the login failed; empty when it did not.</summary>
    public string Error { get; init; } = string.Empty;

    /// <summary>True when the player cancelled the dialog.</summary>
    public bool Cancelled { get; init; }

    /// <summary>The answer's JSON text with the access token masked; empty when there was no answer.</summary>
    public string RawResult { get; init; } = string.Empty;

    /// <summary>The answer's HTTP status; 0 when the server did not answer (or the player cancelled).</summary>
    public int Status { get; init; }

    /// <summary>The result's text form, fit for the log: it never holds the token.</summary>
    public override string ToString() => $"LoginResult {{ Error = {Error}, Cancelled = {Cancelled}, Status = {Status}, RawResult = {RawResult} }}";
}
