namespace Multiplayer.Networking;

/// <summary>A position on the wire: the first and second world coordinates (the third is always 0 there).</summary>
public sealed class Position
{
    /// <summary>First coordinate.</summary>
    public float x;

    /// <summary>Second coordinate.</summary>
    public float y;
}
