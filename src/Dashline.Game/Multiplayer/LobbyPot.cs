using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>
/// The pot of a match lobby, carried to the race the lobby starts: in that race first place wins the pot (90 coins)
/// in place of the usual 65; the other places pay as in any race. The pot lives in memory for exactly the next scene:
/// the race manager of that scene takes it once (<see cref="Claim"/>), and a scene that does not is the last to see it.
/// </summary>
public sealed class LobbyPot : IWorldSystem
{
    /// <summary>Coins in the pot of a lobby race: the player's 30 and the two opponents' 30.</summary>
    public const int Pot = 90;

    private int _armed;
    private int _unloadsLeft;

    private LobbyPot()
    {
    }

    /// <summary>The pot of <paramref name="world"/>, made on first use.</summary>
    public static LobbyPot Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<LobbyPot>() ?? world.AddSystem(new LobbyPot());
    }

    /// <summary>True while a pot waits for its race.</summary>
    public bool Armed => _armed > 0;

    /// <summary>Puts <paramref name="pot"/> on the next scene (the lobby calls this as it starts the race).</summary>
    public void Arm(int pot)
    {
        _armed = pot;
        // The lobby's own scene goes first, then the race's.
        _unloadsLeft = 2;
    }

    /// <summary>The pot for this race, once: later calls (and races that were not started by a lobby) get 0.</summary>
    public int Claim()
    {
        int pot = _armed;
        _armed = 0;
        return pot;
    }

    /// <inheritdoc />
    public void OnSceneUnloading()
    {
        if (_armed > 0 && --_unloadsLeft <= 0)
        {
            _armed = 0;
        }
    }
}
