/// <summary>What the player typed into the login dialog. The password is kept only until the request is sent.</summary>
/// <param name="Name">The account name.</param>
/// <param name="Password">The password, as typed.</param>
public sealed record LoginCredentials(string Name, string Password)
{
    /// <summary>Never shows the password, should the record ever be printed.</summary>
    public override string ToString() => $"LoginCredentials {{ Name = {Name}, Password = (hidden) }}";
}
