namespace Dashline.Game.Tests.Content;

/// <summary>The ways <see cref="LevelMutator"/> damages a level file.</summary>
public enum LevelMutation
{
    /// <summary>A member of some object removed.</summary>
    DeleteField,

    /// <summary>A value replaced by one of another JSON type.</summary>
    WrongType,

    /// <summary>A number replaced by a huge one (1e15 up to past the float range, or past the int range).</summary>
    HugeNumber,

    /// <summary>A number made negative.</summary>
    NegativeNumber,

    /// <summary>A number scaled (by 0, a half, 1.5, 3 or −1): often still a playable level.</summary>
    ScaledNumber,

    /// <summary>A number replaced by NaN or Infinity, as a bare word (not JSON) or as a string.</summary>
    NotANumber,

    /// <summary>An array emptied.</summary>
    EmptyArray,

    /// <summary>An array grown to 20,000 copies of its first entry.</summary>
    HugeArray,

    /// <summary>An array grown to two to eight times its length by copies of its entries (stacked obstacles).</summary>
    RepeatedEntries,

    /// <summary>As many copies of one obstacle, at one spot, as a level may hold.</summary>
    StackedObstacles,

    /// <summary>A key of some object written a second time, with a copy of its value.</summary>
    DuplicateKey,

    /// <summary>The file cut short at some byte.</summary>
    Truncation,

    /// <summary>A byte sequence that is not UTF-8 put into a string.</summary>
    BadUtf8,

    /// <summary>A string replaced by a long one (10,000 characters).</summary>
    LongString,
}
