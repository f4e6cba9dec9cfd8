namespace Dashline.Engine.Paths;

/// <summary>What a lookup beyond either end of a path returns.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wraps round: distance modulo the length.</summary>
    Loop,

    /// <summary>Ping-pongs: runs back from the end to the start, then forward again.</summary>
    Reverse,

    /// <summary>Clamps to the first or last point.</summary>
    Stop,
}
