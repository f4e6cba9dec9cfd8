namespace Dashline.Game.Shared;

/// <summary>
/// The six playable characters' market ids (the ids stored in "selectedCharacter") and their character slots:
/// 6 → 0, 7 → 1, 8 → 2, 9 → 3, 11 → 4, 10 → 5. Ids 10 and 11 are crossed on purpose: the market lists them in that
/// order.
/// </summary>
public static class CharacterIds
{
    /// <summary>The market ids in slot order: slot k holds the character with id <c>BySlot[k]</c>.</summary>
    public static readonly IReadOnlyList<int> BySlot = new[] { 6, 7, 8, 9, 11, 10 };

    /// <summary>The slot of market id <paramref name="marketId"/>, or -1 when it names no playable character.</summary>
    public static int SlotOf(int marketId)
    {
        for (int slot = 0; slot < BySlot.Count; slot++)
        {
            if (BySlot[slot] == marketId)
            {
                return slot;
            }
        }

        return -1;
    }
}
