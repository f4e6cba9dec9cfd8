using System.Numerics;
using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>
/// Reports the position of the object this client controls as "updatePosition": every frame in which it moved, and
/// once a second of game time while it stands still; nothing at all while game time stands still. Whether it sends
/// is decided once, at the start step: on an object this client does not control it switches itself off.
/// </summary>
public sealed class NetworkTransform : Component
{
    /// <summary>The event that carries positions to the server.</summary>
    public const string UpdatePositionEvent = "updatePosition";

    /// <summary>Moves of less than this squared distance are no movement.</summary>
    public const float MovementTolerance = 1e-10f;

    /// <summary>Seconds of game time between repeats of an unchanged position.</summary>
    public const float KeepAliveInterval = 1f;

    /// <summary>The world position when movement was last seen (or at the start step).</summary>
    [GreyOut]
    public Vector3 oldPosition;

    /// <summary>The identity on the same object, found at the start step.</summary>
    public NetworkIdentity? networkIdentity;

    /// <summary>The outgoing message, made once at the start step and refilled before every send.</summary>
    public PlayerPosition? player;

    /// <summary>Game time since the last send while the object has not moved.</summary>
    public float stilCounter;

    /// <summary>Messages this component handed to the client (sent or dropped for want of a connection).</summary>
    public long Sends { get; private set; }

    /// <summary>
    /// A coordinate as it goes on the wire: at full scale, rounded to a step of 0.001 with halves to the even
    /// neighbour. Receivers place objects at the values as they arrive.
    /// </summary>
    public static float WireCoordinate(float value) => (float)(Math.Round(value * 1000.0, MidpointRounding.ToEven) / 1000.0);

    /// <inheritdoc />
    protected override void Start()
    {
        networkIdentity = GetComponent<NetworkIdentity>();
        oldPosition = Transform.Position;
        player = new PlayerPosition();
        if (networkIdentity is null || !networkIdentity.GetIsControlling())
        {
            Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (networkIdentity is null || !networkIdentity.GetIsControlling())
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            // Game time stands still: no movement to report and no keep-alive due.
            return;
        }

        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, oldPosition) >= MovementTolerance)
        {
            oldPosition = position;
            stilCounter = 0f;
            sendData();
            return;
        }

        stilCounter += dt;
        if (stilCounter >= KeepAliveInterval)
        {
            stilCounter = 0f;
            sendData();
        }
    }

    // Refills the message with the current position and hands it to the client, which drops it when offline.
    private void sendData()
    {
        var message = player!;
        var position = Transform.Position;
        message.position.x = WireCoordinate(position.X);
        message.position.y = WireCoordinate(position.Y);
        Sends++;
        networkIdentity?.GetSocket()?.Emit(UpdatePositionEvent, message);
    }
}
