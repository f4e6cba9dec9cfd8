using System.Collections;
using Dashline.Engine.Imaging;
using Dashline.Engine.Net;

/// <summary>
/// A picture fetched from the web for a timed sequence to wait on (<c>yield return download.Run()</c>). It succeeds
/// only with a whole PNG or JPEG that decodes, answered with a 2xx status within the time limit (5 s) and the size cap
/// (1 MB); anything else (no answer, an error status, a cut or damaged file, something that is not a picture) ends
/// with <see cref="Image"/> null and <see cref="Failure"/> saying why.
/// </summary>
public sealed class PictureDownload
{
    private readonly IWebClient _web;
    private readonly Uri _address;

    /// <summary>A download of <paramref name="address"/> through <paramref name="web"/>; nothing is sent before <see cref="Run"/>.</summary>
    public PictureDownload(IWebClient web, Uri address)
    {
        ArgumentNullException.ThrowIfNull(web);
        ArgumentNullException.ThrowIfNull(address);
        _web = web;
        _address = address;
    }

    /// <summary>The decoded picture once <see cref="Run"/> has ended well; else null.</summary>
    public Image? Image { get; private set; }

    /// <summary>Why there is no picture; empty when there is one.</summary>
    public string Failure { get; private set; } = string.Empty;

    /// <summary>Sends the request and waits, a frame at a time, until the picture is there or has failed.</summary>
    public IEnumerator Run()
    {
        var operation = _web.Send(new WebRequestData("GET", _address)
        {
            TimeLimit = WebRequestData.DefaultTimeLimit,
            MaxBytes = WebRequestData.DefaultMaxBytes,
        });
        while (!operation.IsDone)
        {
            yield return null;
        }

        if (operation.Status == 0)
        {
            Failure = operation.Failure;
            yield break;
        }

        if (!operation.Succeeded)
        {
            Failure = "the server answered " + operation.Status.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield break;
        }

        try
        {
            Image = WholeImage.Decode(operation.Body);
        }
        catch (ImageDecodeException e)
        {
            Failure = e.Message;
        }
    }
}
