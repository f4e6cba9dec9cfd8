namespace Multiplayer.Networking;

/// <summary>Marks a field that an editor shows but does not let anyone change; it has no effect while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GreyOutAttribute : Attribute
{
}
