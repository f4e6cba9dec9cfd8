namespace Dashline.Game.Tests.Multiplayer;

/// <summary>
/// Tests that start a server on the default loopback address, or judge whether one runs there, take turns: run side
/// by side, one would see the other's server come and go.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DefaultServerAddressCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Default server address";
}
