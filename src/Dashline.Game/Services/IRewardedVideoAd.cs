namespace Dashline.Game.Services;

/// <summary>
/// The rewarded video of an <see cref="IAdsService"/>. Its four notifications come with the SDK's sender and
/// arguments and may be raised on a thread of the SDK's own: a handler must not touch the scene directly.
/// Order of one showing: started, then (watched to the end) completed and rewarded, then closed.
/// </summary>
public interface IRewardedVideoAd
{
    /// <summary>The user earned the reward (the SDK's own reward figure is not used).</summary>
    event EventHandler<EventArgs>? OnAdRewarded;

    /// <summary>The video started playing.</summary>
    event EventHandler<EventArgs>? OnAdStarted;

    /// <summary>The video played to its end.</summary>
    event EventHandler<EventArgs>? OnAdCompleted;

    /// <summary>The video was closed, watched or not.</summary>
    event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True once a video has loaded and can be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks for a video for <paramref name="adUnitId"/>; it may take a while and may not fill.</summary>
    void Load(string adUnitId);

    /// <summary>Plays the loaded video; does nothing when none has loaded.</summary>
    void Show();
}
