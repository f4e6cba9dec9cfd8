namespace Dashline.Engine.Rendering;

/// <summary>A drawable component's slot in its <see cref="RenderRegistry"/> list (−1 when not listed).</summary>
internal interface IRegisteredRenderable
{
    /// <summary>The index in the registry's list, or −1.</summary>
    int RegistryIndex { get; set; }
}
