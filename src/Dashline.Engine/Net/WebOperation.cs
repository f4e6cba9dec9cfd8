namespace Dashline.Engine.Net;

/// <summary>
/// A request on its way. The client finishes it from whatever thread it likes; the game polls
/// <see cref="IsDone"/> from the main loop (a timed sequence yields one frame at a time until it is true) and then
/// reads the rest, which no longer changes. Either the server answered (<see cref="Status"/> above 0, the whole
/// <see cref="Body"/> within the size cap) or the request failed (<see cref="Status"/> 0 and
/// <see cref="Failure"/> saying why).
/// </summary>
public sealed class WebOperation
{
    private volatile bool _done;

    /// <summary>True once the request has an answer or has failed.</summary>
    public bool IsDone => _done;

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int Status { get; private set; }

    /// <summary>The whole answer body; empty when there was none.</summary>
    public byte[] Body { get; private set; } = Array.Empty<byte>();

    /// <summary>The answer's media type, or empty.</summary>
    public string ContentType { get; private set; } = string.Empty;

    /// <summary>Why there is no answer (unreachable server, time limit, size cap, bad address); empty when answered.</summary>
    public string Failure { get; private set; } = string.Empty;

    /// <summary>True when the time limit ended the request.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>True when the server answered with a 2xx status.</summary>
    public bool Succeeded => Status >= 200 && Status < 300;

    /// <summary>Records the server's answer; the first of <see cref="Answer"/> and <see cref="Fail"/> counts.</summary>
    public void Answer(int status, byte[] body, string contentType = "")
    {
        ArgumentNullException.ThrowIfNull(body);
        if (_done)
        {
            return;
        }

        Status = status;
        Body = body;
        ContentType = contentType ?? string.Empty;
        _done = true;
    }

    /// <summary>Records that the request failed; the first of <see cref="Answer"/> and <see cref="Fail"/> counts.</summary>
    public void Fail(string why, bool timedOut = false)
    {
        if (_done)
        {
            return;
        }

        Failure = string.IsNullOrEmpty(why) ? "the request failed" : why;
        TimedOut = timedOut;
        _done = true;
    }
}
