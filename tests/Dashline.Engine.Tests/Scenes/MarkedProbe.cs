namespace Dashline.Engine.Tests.Scenes;

/// <summary>A probe subtype that also implements an interface, for lookups by base type and interface.</summary>
public sealed class MarkedProbe : Probe, IMarker
{
}
