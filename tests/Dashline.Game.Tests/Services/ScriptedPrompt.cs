namespace Dashline.Game.Tests.Services;

/// <summary>A login dialog that answers at once with what the test set: credentials, or null for a cancel.</summary>
internal sealed class ScriptedPrompt : ILoginPrompt
{
    public LoginCredentials? Answer { get; set; } = new("Ada Lovelace", "engine42");

    public int Asked { get; private set; }

    public void Ask(Action<LoginCredentials?> answer)
    {
        Asked++;
        answer(Answer);
    }
}
