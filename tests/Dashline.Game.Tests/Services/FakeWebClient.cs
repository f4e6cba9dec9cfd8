using System.Text;
using Dashline.Engine.Net;

namespace Dashline.Game.Tests.Services;

/// <summary>
/// A web client whose answers the test decides: <see cref="Respond"/> gets each request and returns its status and
/// body, or null to leave it unanswered until the test calls <see cref="AnswerPending"/>. A status of 0 fails the
/// request as an unreachable server would.
/// </summary>
internal sealed class FakeWebClient : IWebClient
{
    private readonly List<(WebRequestData Request, WebOperation Operation)> _unanswered = new();

    public Func<WebRequestData, (int Status, byte[] Body)?> Respond { get; set; } = static _ => (404, Array.Empty<byte>());

    public List<WebRequestData> Requests { get; } = new();

    public WebOperation Send(WebRequestData request)
    {
        Requests.Add(request);
        var operation = new WebOperation();
        var answer = Respond(request);
        if (answer is null)
        {
            _unanswered.Add((request, operation));
        }
        else
        {
            Finish(operation, answer.Value);
        }

        return operation;
    }

    /// <summary>Answers the requests left waiting, in order, with what <see cref="Respond"/> says now.</summary>
    public void AnswerPending()
    {
        var waiting = _unanswered.ToArray();
        _unanswered.Clear();
        foreach (var (request, operation) in waiting)
        {
            Finish(operation, Respond(request) ?? (0, Array.Empty<byte>()));
        }
    }

    public static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    private static void Finish(WebOperation operation, (int Status, byte[] Body) answer)
    {
        if (answer.Status == 0)
        {
            operation.Fail("connection refused");
        }
        else
        {
            operation.Answer(answer.Status, answer.Body);
        }
    }
}
