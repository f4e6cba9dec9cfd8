using Dashline.Engine.Scenes;

namespace Dashline.Game.Shared;

/// <summary>
/// The rule of the scene services that others reach through a static <c>instance</c> (the race manager, the camera
/// controller): the first live one is the instance, and a later one removes its own object on creation. The instance
/// is kept per thread, so worlds that run side by side on several threads each see their own.
/// </summary>
/// <typeparam name="T">The service's component type.</typeparam>
public static class SceneInstance<T>
    where T : Component
{
    [ThreadStatic]
    private static T? t_current;

    /// <summary>This thread's live instance, or null; one whose component or object was destroyed no longer counts.</summary>
    public static T? Live => t_current is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>
    /// Called from <paramref name="candidate"/>'s creation step. Makes it the instance when none is live and returns
    /// true; when another one is live, destroys the candidate's object (at the end of the frame, so the rest of its
    /// creation step still runs) and returns false.
    /// </summary>
    public static bool Claim(T candidate)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var live = Live;
        if (live is null || live == candidate)
        {
            t_current = candidate;
            return true;
        }

        candidate.World.Destroy(candidate.Object);
        return false;
    }

    /// <summary>Called from <paramref name="leaving"/>'s destroy step: the instance is empty again when it was the one.</summary>
    public static void Release(T leaving)
    {
        if (t_current == leaving)
        {
            t_current = null;
        }
    }
}
