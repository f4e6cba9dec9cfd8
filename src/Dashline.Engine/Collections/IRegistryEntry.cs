namespace Dashline.Engine.Collections;

/// <summary>An item that knows its slot in the one <see cref="SwapRemoveRegistry{T}"/> listing it (−1 when in none).</summary>
internal interface IRegistryEntry
{
    /// <summary>The item's index in its registry, or −1; only the registry writes it.</summary>
    int RegistryIndex { get; set; }
}
