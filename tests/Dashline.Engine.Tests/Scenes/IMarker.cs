namespace Dashline.Engine.Tests.Scenes;

/// <summary>An interface that components can be looked up by.</summary>
public interface IMarker
{
}
