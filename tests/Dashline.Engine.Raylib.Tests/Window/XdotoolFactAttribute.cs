using Dashline.Tests.Shared;

namespace Dashline.Engine.Raylib.Tests.Window;

/// <summary>A fact that drives a real window with xdotool; skipped, saying what to install, where xdotool is missing.</summary>
internal sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (GameExecutable.FindXdotool() is null)
        {
            Skip = GameExecutable.XdotoolInstallHint;
        }
    }
}
