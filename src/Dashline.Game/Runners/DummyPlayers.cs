/// <summary>The names file's top object: <c>{ "dummyPlayers": [ { "uid", "name", "surname", "img" }, … ] }</c>.</summary>
public sealed class DummyPlayers
{
    /// <summary>The people, in file order (the order carries no meaning).</summary>
    public DummyPlayer[] dummyPlayers = Array.Empty<DummyPlayer>();
}
