namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>
/// The tests that start a virtual display, run one at a time: two "xvfb-run -a" started together can pick the same
/// free display number, and then one of them fails to start its server.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplayCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Virtual display";
}
