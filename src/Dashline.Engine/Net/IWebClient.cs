namespace Dashline.Engine.Net;

/// <summary>
/// Sends HTTP requests without blocking the main loop: <see cref="Send"/> returns at once and the operation finishes
/// later, from any thread. The engine's own is <see cref="HttpWebClient"/>; tests put a fake in its place.
/// </summary>
public interface IWebClient
{
    /// <summary>Starts <paramref name="request"/>; the operation finishes with its answer or its failure.</summary>
    WebOperation Send(WebRequestData request);
}
