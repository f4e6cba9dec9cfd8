using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>A component of the lobby scene that does nothing: its start and frame update are empty.</summary>
public sealed class GetEnemyName : Component
{
}
