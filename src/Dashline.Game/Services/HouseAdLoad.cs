namespace Dashline.Game.Services;

/// <summary>One ad request of the house ads: it is ready a fixed time after it began, if it filled at all.</summary>
internal sealed class HouseAdLoad
{
    private double _readyAt = double.PositiveInfinity;
    private bool _fills;

    /// <summary>Starts a request at <paramref name="now"/> that is ready <paramref name="seconds"/> later when <paramref name="fills"/>.</summary>
    public void Begin(double now, double seconds, bool fills)
    {
        _readyAt = now + Math.Max(0.0, seconds);
        _fills = fills;
    }

    /// <summary>Drops the request (the ad it brought was used).</summary>
    public void Reset()
    {
        _readyAt = double.PositiveInfinity;
        _fills = false;
    }

    /// <summary>True when the request filled and its time has come.</summary>
    public bool IsReady(double now) => _fills && now >= _readyAt;
}
