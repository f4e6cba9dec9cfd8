using System.Numerics;

namespace Dashline.Engine.Rendering;

/// <summary>
/// A fixed-size buffer of the frame's debug lines: adding never allocates; lines past <see cref="Capacity"/> are
/// dropped (and counted). The renderer draws and clears it once per frame.
/// </summary>
public sealed class DebugLineBuffer
{
    /// <summary>The most lines one frame keeps.</summary>
    public const int Capacity = 8192;

    private readonly DebugLine[] _lines = new DebugLine[Capacity];

    /// <summary>Lines held.</summary>
    public int Count { get; private set; }

    /// <summary>Lines dropped this frame because the buffer was full.</summary>
    public int Dropped { get; private set; }

    /// <summary>The lines held, in the order added.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, Count);

    /// <summary>Adds a line, or counts it as dropped when full.</summary>
    public void Add(Vector3 a, Vector3 b, Color color)
    {
        if (Count >= Capacity)
        {
            Dropped++;
            return;
        }

        _lines[Count++] = new DebugLine(a, b, color);
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        Count = 0;
        Dropped = 0;
    }
}
