/*
 * Sends real requests over loopback to a server that writes whatever raw bytes a test chooses. A
 * test hands its answer to Serve, sends a request to Address, polls the operation with Wait and
 * then checks its status, body or failure text. Each call to Serve answers a single connection,
 * and the shared stop token ends server tasks that are still waiting when the test is disposed.
 * The final test needs no server and compares WholeImage with the bare codec.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dashline.Engine.Imaging;
using Dashline.Engine.Net;

namespace Dashline.Engine.Tests.Net;

/// <summary>The real client against a small loopback server of the test's own that answers as each case needs.</summary>
public sealed class HttpWebClientTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly HttpWebClient _client = new();
    private readonly CancellationTokenSource _stop = new();

    public HttpWebClientTests()
    {
        _listener.Start();
    }

    /// <summary>
    /// Valid only once the listener has started, because the real port is not known before that.
    /// </summary>
    private Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/picture.png");

    public void Dispose()
    {
        // Cancelling comes first to wake an answer blocked on the token or an accept still
        // pending. The token source goes last because the server tasks use it.
        _stop.Cancel();
        _listener.Stop();
        _client.Dispose();
        _stop.Dispose();
    }

    [Fact]
    public void AWholeAnswer_ComesBackWithItsStatusBodyAndType()
    {
        var body = ImageCodec.EncodePng(new Image(3, 2));
        Serve(stream =>
        {
            ReadHead(stream);
            Reply(stream, 200, body);
        });

        var operation = Wait(_client.Send(new WebRequestData("GET", Address)));

        Assert.Equal(200, operation.Status);
        Assert.Equal(body, operation.Body);
        Assert.Equal("image/png", operation.ContentType);
        Assert.Empty(operation.Failure);
    }

    [Fact]
    public void TheRequest_CarriesItsMethodBodyAndBearerToken()
    {
        string? head = null;
        Serve(stream =>
        {
            // Stored before the reply is written, so it is set by the time the client sees its
            // answer complete.
            head = ReadHead(stream);
            Reply(stream, 200, Array.Empty<byte>());
        });

        Wait(_client.Send(new WebRequestData("POST", Address) { Body = Encoding.UTF8.GetBytes("{}"), ContentType = "application/json", BearerToken = "abc" }));

        Assert.StartsWith("POST /picture.png HTTP/1.1", head, StringComparison.Ordinal);
        Assert.Contains("Authorization: Bearer abc", head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Content-Type: application/json", head, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Three ways to fail with a cap of 1000 bytes: a declared length of 1500, a body of 1500 with
    /// no declared length, which shows only while reading, and a declared 900 of which 400 arrive
    /// before the connection closes.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { "declared too long", "more than the 1000 allowed" },
        { "longer than declared nothing", "longer than the 1000 bytes allowed" },
        { "cut short", "ended" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnAnswerOverTheCapOrCutShort_Fails(string kind, string why)
    {
        Serve(stream =>
        {
            ReadHead(stream);
            var filler = new byte[1500];
            string head = kind switch
            {
                "declared too long" => "HTTP/1.1 200 OK\r\nContent-Length: 1500\r\n\r\n",
                "longer than declared nothing" => "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n",
                _ => "HTTP/1.1 200 OK\r\nContent-Length: 900\r\nConnection: close\r\n\r\n",
            };
            stream.Write(Encoding.ASCII.GetBytes(head));
            stream.Write(filler, 0, kind == "cut short" ? 400 : filler.Length);
        });

        var operation = Wait(_client.Send(new WebRequestData("GET", Address) { MaxBytes = 1000 }));

        // The status stays 0 although the server sent 200, so a partial answer cannot pass for a
        // success.
        Assert.Equal(0, operation.Status);
        Assert.Contains(why, operation.Failure, StringComparison.Ordinal);
        Assert.False(operation.TimedOut);
    }

    [Fact]
    public void AServerThatNeverFinishes_TimesOutAtTheLimit()
    {
        Serve(stream =>
        {
            ReadHead(stream);
            stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc"));
            // Holds the connection open until Dispose cancels the token. Returning would close it,
            // and the client would see a body cut short instead of a timeout.
            _stop.Token.WaitHandle.WaitOne();
        });

        var operation = Wait(_client.Send(new WebRequestData("GET", Address) { TimeLimit = TimeSpan.FromMilliseconds(300) }));

        Assert.True(operation.TimedOut);
        Assert.Equal(0, operation.Status);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public void AnAddressThatIsNotHttp_FailsAtOnceWithoutBeingSent(string address)
    {
        var operation = _client.Send(new WebRequestData("GET", new Uri(address)));

        // There is no server and no Wait here, so the operation must already be finished when Send
        // returns.
        Assert.True(operation.IsDone);
        Assert.Equal("not an http or https address", operation.Failure);
    }

    [Fact]
    public void ARedirect_IsNotFollowed()
    {
        Serve(stream =>
        {
            ReadHead(stream);
            stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:9/elsewhere\r\nContent-Length: 0\r\n\r\n"));
        });

        var operation = Wait(_client.Send(new WebRequestData("GET", Address) { BearerToken = "abc" }));

        // The 302 itself is the result; following the Location header would have replaced it with
        // the outcome of a second request.
        Assert.Equal(302, operation.Status);
    }

    // A whole-picture check refuses what the codec alone would decode.
    [Fact]
    public void WholeImage_RefusesACutJpegTheCodecWouldDecode()
    {
        var jpeg = ImageCodec.EncodeJpg(new Image(64, 64));
        var cut = jpeg[..(jpeg.Length - 40)];
        // The result is ignored: the call proves by not throwing that the codec accepts the cut
        // file.
        ImageCodec.Decode(cut);

        Assert.Throws<ImageDecodeException>(() => WholeImage.Decode(cut));
        Assert.Equal(64, WholeImage.Decode(jpeg).Width);
        // Two spare bytes after the end of a JPEG are tolerated, while a single one after a PNG is
        // refused below.
        Assert.Equal(64, WholeImage.Decode([.. jpeg, 0, 0]).Width);
        var png = ImageCodec.EncodePng(new Image(5, 5));
        Assert.Throws<ImageDecodeException>(() => WholeImage.Decode(png[..^1]));
        Assert.Throws<ImageDecodeException>(() => WholeImage.Decode([.. png, 1]));
    }

    /// <summary>
    /// Polls with a deadline, so a request that hangs fails its test after 10 seconds instead of
    /// blocking the run.
    /// </summary>
    private static WebOperation Wait(WebOperation operation)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!operation.IsDone && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.True(operation.IsDone, "the request did not end within 10 s");
        return operation;
    }

    private static void Reply(Stream stream, int status, byte[] body)
    {
        // The declared length tells the client where the body ends, so it need not wait for the
        // connection to close.
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: image/png\r\nContent-Length: {body.Length}\r\n\r\n"));
        stream.Write(body);
    }

    // The request line and headers, and a body of the length they declare.
    private static string ReadHead(Stream stream)
    {
        var head = new StringBuilder();
        // Reads one byte at a time to stop exactly at the blank line, which leaves the body in the
        // stream for the read below. A closed connection ends the loop early with whatever
        // arrived.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = stream.ReadByte();
            if (b < 0)
            {
                break;
            }

            head.Append((char)b);
        }

        var length = head.ToString().Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        int count = length is null ? 0 : int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // Consumes the body as well, because closing a socket with unread data can reset the
        // connection and lose the reply. With no declared length the count is 0 and nothing is
        // read.
        stream.ReadExactly(new byte[count]);
        return head.ToString();
    }

    /// <summary>
    /// Runs in the background so that the test can go on to send its request. The listener is
    /// already started, so a client that connects before the accept simply waits in its queue.
    /// </summary>
    private void Serve(Action<NetworkStream> answer)
    {
        _ = Task.Run(async () =>
        {
            using var socket = await _listener.AcceptTcpClientAsync(_stop.Token);
            using var stream = socket.GetStream();
            try
            {
                // The client may hang up in the middle of an answer, as when the body passes its
                // cap. The resulting IOException is expected and dropped, and the test judges by
                // the operation alone.
                answer(stream);
                stream.Flush();
            }
            catch (IOException)
            {
            }
        });
    }
}
