using Dashline.Engine.Scenes;

/// <summary>A placeholder of the menu: <see cref="Show"/> is there for a control to be bound to and does nothing.</summary>
public sealed class MenuController : Component
{
    /// <summary>Does nothing.</summary>
    public void Show()
    {
    }
}
