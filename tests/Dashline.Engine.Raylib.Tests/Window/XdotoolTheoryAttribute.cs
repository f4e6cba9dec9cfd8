using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>A theory that drives a real window with xdotool; skipped, saying what to install, where xdotool is missing.</summary>
internal sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (GameExecutable.FindXdotool() is null)
        {
            Skip = GameExecutable.XdotoolInstallHint;
        }
    }
}
