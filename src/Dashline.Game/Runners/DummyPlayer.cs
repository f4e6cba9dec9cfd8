/// <summary>
/// One person of the names file: an opponent the match lobby can draw. Two records are the same person when their
/// <see cref="uid"/>s are equal. A member missing from the file leaves its field empty.
/// </summary>
public sealed class DummyPlayer
{
    /// <summary>The person's identity.</summary>
    public string uid = string.Empty;

    /// <summary>First name.</summary>
    public string name = string.Empty;

    /// <summary>Last name (may be empty).</summary>
    public string surname = string.Empty;

    /// <summary>The person's picture: a relative address ("avatars/&lt;uid&gt;.png") resolved by its reader.</summary>
    public string img = string.Empty;

    /// <summary>First name, one space, last name; with an empty last name the text ends in the space.</summary>
    public string FullName => name + " " + surname;
}
