using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;
using Multiplayer.Networking;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>A world holding one <see cref="NetworkClient"/> on a <see cref="FakeTransport"/>, with a player template of identity and transform.</summary>
internal sealed class NetworkTestWorld : IDisposable
{
    /// <summary>A world on the fake transport, or, given <paramref name="serverAddress"/>, on the real one to that server.</summary>
    public NetworkTestWorld(string? serverAddress = null)
    {
        NetworkClient.ClientId = string.Empty;
        World = new World(log: Log);
        Container = World.CreateObject("Network Container");
        Client = World.CreateObject("Network Client").AddComponent<NetworkClient>();
        if (serverAddress is null)
        {
            Client.TransportFactory = () => Transport;
        }
        else
        {
            Client.serverAddress = serverAddress;
        }

        Client.networkContainer = Container.Transform;
        Client.playerTemplate = new Template("Networked Player", root =>
        {
            root.AddComponent<NetworkIdentity>();
            root.AddComponent<NetworkTransform>();
        });
    }

    public MemoryLog Log { get; } = new();

    public World World { get; }

    public SceneObject Container { get; }

    public NetworkClient Client { get; }

    public FakeTransport Transport { get; } = new();

    public float Dt { get; set; } = 1f / 60f;

    public void Frame() => World.Frame(Dt);

    /// <summary>Starts the client and lets the server accept it.</summary>
    public NetworkTestWorld Connected()
    {
        Frame();
        Transport.Accept();
        Frame();
        return this;
    }

    /// <summary>The player objects under the container (destroyed ones gone at the end of their frame).</summary>
    public List<SceneObject> PlayerObjects()
    {
        var result = new List<SceneObject>();
        foreach (var o in World.Objects)
        {
            if (o.Transform.Parent == Container.Transform && !o.PendingDestroy && !o.IsDestroyed)
            {
                result.Add(o);
            }
        }

        return result;
    }

    public void Dispose()
    {
        World.Dispose();
        NetworkClient.ClientId = string.Empty;
    }
}
