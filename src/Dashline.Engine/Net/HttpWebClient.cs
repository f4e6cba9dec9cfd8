using System.Net;
using System.Net.Http.Headers;

namespace Dashline.Engine.Net;

/// <summary>
/// <see cref="IWebClient"/> on .NET's HttpClient. Redirects are not followed (a request's token must not travel to
/// another address), nothing is cached, no cookies are kept. The time limit covers the whole exchange; the answer is
/// read up to the size cap and refused past it, a declared length over the cap being refused before its body is read.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient _http;

    /// <summary>A client with its own connection pool.</summary>
    public HttpWebClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = WebRequestData.DefaultTimeLimit,
        };
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The client the game uses unless told otherwise; it lives as long as the process.</summary>
    public static HttpWebClient Shared { get; } = new();

    /// <inheritdoc />
    public WebOperation Send(WebRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var operation = new WebOperation();
        if (!request.Address.IsAbsoluteUri || (request.Address.Scheme != Uri.UriSchemeHttp && request.Address.Scheme != Uri.UriSchemeHttps))
        {
            operation.Fail("not an http or https address");
            return operation;
        }

        _ = RunAsync(request, operation);
        return operation;
    }

    /// <inheritdoc />
    public void Dispose() => _http.Dispose();

    private async Task RunAsync(WebRequestData request, WebOperation operation)
    {
        using var limit = new CancellationTokenSource(request.TimeLimit);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Address);
            if (request.BearerToken is not null)
            {
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", request.BearerToken);
            }

            if (request.Body is not null)
            {
                message.Content = new ByteArrayContent(request.Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }

            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            long? declared = response.Content.Headers.ContentLength;
            if (declared > request.MaxBytes)
            {
                operation.Fail($"the answer is {declared} bytes, more than the {request.MaxBytes} allowed");
                return;
            }

            byte[]? body = await ReadCappedAsync(response.Content, request.MaxBytes, limit.Token).ConfigureAwait(false);
            if (body is null)
            {
                operation.Fail($"the answer is longer than the {request.MaxBytes} bytes allowed");
                return;
            }

            if (declared is long length && length != body.Length)
            {
                operation.Fail($"the answer ended after {body.Length} of its {length} bytes");
                return;
            }

            operation.Answer((int)response.StatusCode, body, response.Content.Headers.ContentType?.MediaType ?? string.Empty);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            operation.Fail($"no whole answer within {request.TimeLimit.TotalSeconds:0.#} s", timedOut: true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException or WebException)
        {
            operation.Fail(e.GetBaseException().Message);
        }
    }

    // The body up to the cap, or null as soon as it goes past it.
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken cancel)
    {
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > cap)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }
}
