namespace Dashline.Engine.Net;

/// <summary>
/// One HTTP request for an <see cref="IWebClient"/>: a method, an http or https address, optional bearer token and
/// body, and the limits the answer must keep: it must arrive whole within <see cref="TimeLimit"/> and be at most
/// <see cref="MaxBytes"/> long, or the request fails.
/// </summary>
public sealed class WebRequestData
{
    /// <summary>The time limit of a request that sets none.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>The size cap of a request that sets none: 1 MB.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>A request of <paramref name="method"/> ("GET", "POST", "PUT") to <paramref name="address"/>.</summary>
    public WebRequestData(string method, Uri address)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(address);
        Method = method;
        Address = address;
    }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    /// <summary>The address; anything but an absolute http or https address fails without being sent.</summary>
    public Uri Address { get; }

    /// <summary>Sent as "Authorization: Bearer ..." when set. Never logged by the client.</summary>
    public string? BearerToken { get; init; }

    /// <summary>The body, or null for none.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The body's media type ("application/json"); used only with a body.</summary>
    public string ContentType { get; init; } = "application/octet-stream";

    /// <summary>How long the whole exchange may take, the answer's last byte included.</summary>
    public TimeSpan TimeLimit { get; init; } = DefaultTimeLimit;

    /// <summary>The longest answer body taken; a longer one fails the request.</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;
}
