namespace Dashline.Game.Tests.Multiplayer;

/// <summary>
/// The test classes that read or set <see cref="Multiplayer.Networking.NetworkClient.ClientId"/>, one static for the
/// process: they run one after another, never beside each other, so one cannot clear the id another just learnt.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClientIdCollection
{
    public const string Name = "NetworkClient.ClientId";
}
