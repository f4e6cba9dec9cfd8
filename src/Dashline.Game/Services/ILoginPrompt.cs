/// <summary>
/// Asks the player for a name and a password (the login dialog). <see cref="GameAccounts"/> opens it when a login
/// starts, as a social network's SDK opens its own login screen.
/// </summary>
public interface ILoginPrompt
{
    /// <summary>
    /// Shows the prompt; <paramref name="answer"/> is called once, on the main loop, with what the player typed, or
    /// with null when the player cancelled.
    /// </summary>
    void Ask(Action<LoginCredentials?> answer);
}
