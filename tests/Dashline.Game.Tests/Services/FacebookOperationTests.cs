/*
 * Drives the login on the entry scene against a fake web client and checks what is stored, logged,
 * shown and requested. A successful login runs a chain: login, name, friends, picture address,
 * picture download, then the menu, with the id and the names written along the way. Each test
 * adjusts entries in Answers, loads the entry scene, calls CallFBLogin and runs frames so the
 * answers can be handled. Failures before the download leave the player on the entry scene with a
 * message, while a failed download only costs the picture.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Net;
using Dashline.Game.Economy;

namespace Dashline.Game.Tests.Services;

public sealed class FacebookOperationTests : IDisposable
{
    /// <summary>
    /// One recognisable value serves the login answer, the bearer token checks and the search
    /// through the log.
    /// </summary>
    private const string Token = "tok3n-that-must-never-be-logged-0123456789";

    /// <summary>
    /// Wider than high, so swapped dimensions would show in the stored picture.
    /// </summary>
    private static readonly byte[] s_picture = ImageCodec.EncodePng(Checker(40, 30));

    private readonly FakeWebClient _web = new();
    private readonly LoginTestWorld _t;

    public FacebookOperationTests()
    {
        // Server looks into Answers at each request, so a test can still change an entry after
        // this, even between two logins.
        _web.Respond = Server;
        _t = new LoginTestWorld(_web);
    }

    // What a well server answers; tests change single paths.
    private Dictionary<string, (int Status, byte[] Body)> Answers { get; } = new()
    {
        ["/api/login"] = (200, FakeWebClient.Json($$"""{"user_id":"u-1","access_token":"{{Token}}","token_type":"bearer","expires_in":900,"created":true}""")),
        ["/api/me"] = (200, FakeWebClient.Json("""{"id":"u-1","first_name":"Ada","last_name":"Lovelace"}""")),
        ["/api/me/friends"] = (200, FakeWebClient.Json("""{"data":[{"id":"u-2","first_name":"Bob"}],"summary":{"total_count":1}}""")),
        ["/api/me/picture"] = (200, FakeWebClient.Json("""{"data":{"url":"http://127.0.0.1:9/api/pictures/u-1.png?v=0","is_silhouette":true}}""")),
        ["/api/pictures/u-1.png"] = (200, s_picture),
    };

    public void Dispose()
    {
        // The friends cache is static and would otherwise carry over into the next test.
        FacebookOperation.Friends = null;
        _t.Dispose();
    }

    [Fact]
    public void StoredId_GoesStraightToTheMenu_WithoutAskingTheServer()
    {
        // An id in the preferences is enough to skip the login: no prompt, no request, and the
        // accounts are not even initialized.
        _t.Prefs.SetString(PreferenceKeys.FacebookUserId, "u-9");
        _t.LoadEntry();
        _t.Frames(3);

        Assert.Equal(1, _t.World.ActiveSceneIndex);
        Assert.Empty(_web.Requests);
        Assert.Equal(0, _t.Prompt.Asked);
        Assert.False(_t.Accounts.IsInitialized);
    }

    [Fact]
    public void WholeChain_WritesTheId_ThenBothNames_ThenThePicture_ThenLoadsTheMenu()
    {
        _t.LoadEntry();
        _t.Frames(2);
        Assert.Contains("INFO FB NOT Logged in during Init", _t.Log.Lines);
        _t.Operation.CallFBLogin();
        _t.Frames(20, () => _t.World.ActiveSceneIndex == 1);

        Assert.Equal(1, _t.World.ActiveSceneIndex);
        // Each write is flushed before the next step (the scene load flushes again: one "flush" stands for a run).
        var timeline = _t.Timeline.Where((e, i) => e != "flush" || i == 0 || _t.Timeline[i - 1] != "flush");
        // Each entry also records whether the picture file existed at that moment. Together they
        // show that the id is flushed before the names are set, and that the file appears after
        // the names but before the scene changes.
        Assert.Equal(
            new[]
            {
                "set FacebookUserId (picture absent)", "flush",
                "set playerName (picture absent)", "set facebookusername (picture absent)", "flush",
                "scene 1 (picture there)",
            },
            timeline);
        Assert.Equal("u-1", _t.Id);
        Assert.Equal("Ada Lovelace", _t.Prefs.GetString(PreferenceKeys.PlayerName));
        Assert.Equal("Ada Lovelace", _t.Prefs.GetString(PreferenceKeys.FacebookUserName));
        var kept = _t.StoredPicture()!;
        Assert.Equal((40, 30), (kept.Width, kept.Height));
        // PNG is lossless, so the stored picture must match a freshly drawn pattern pixel for
        // pixel.
        Assert.Equal(Checker(40, 30).Pixels, kept.Pixels);

        // The requests of the chain, in order; the profile ones carry the token, the picture download does not.
        Assert.Equal(
            new[] { "POST /api/login", "GET /api/me", "GET /api/me/friends", "GET /api/me/picture", "GET /api/pictures/u-1.png" },
            _web.Requests.Select(r => r.Method + " " + r.Address.AbsolutePath));
        Assert.Equal("?fields=first_name,last_name", _web.Requests[1].Address.Query);
        Assert.All(_web.Requests.Skip(1).Take(3), r => Assert.Equal(Token, r.BearerToken));
        Assert.Null(_web.Requests[0].BearerToken);
        Assert.Null(_web.Requests[4].BearerToken);
        Assert.Contains("INFO your name is: Ada Lovelace", _t.Log.Lines);
        Assert.Single(FacebookOperation.Friends!);
    }

    [Fact]
    public void TheLog_ShowsTheResultWithTheTokenMasked_AndNeverThePasswordOrToken()
    {
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20, () => _t.World.ActiveSceneIndex == 1);

        string log = string.Join('\n', _t.Log.Lines);
        Assert.DoesNotContain(Token, log);
        Assert.DoesNotContain("engine42", log);
        // The result must still be logged, with the mask in the token's place; leaving the line
        // out altogether would pass the checks above but fail here.
        Assert.Contains(_t.Log.Lines, l => l.Contains("LoginResult", StringComparison.Ordinal) && l.Contains("\"access_token\":\"" + GameAccounts.MaskedToken + "\"", StringComparison.Ordinal));
        Assert.Contains("INFO u-1", _t.Log.Lines);
    }

    [Theory]
    [InlineData("cancel", "Login cancelled.")]
    [InlineData("wrong password", "Wrong password for this name.")]
    [InlineData("unreachable", "The game server cannot be reached. Try again, or play without login.")]
    [InlineData("throttled", "Too many tries. Wait a few minutes, then try again.")]
    [InlineData("bad name", "A name is 2 to 24 letters or digits")]
    [InlineData("garbled answer", "The login failed. Try again, or play without login.")]
    public void ACancelledOrFailedLogin_ChangesNoScene_StoresNoId_AndSaysWhy(string what, string message)
    {
        switch (what)
        {
            case "cancel":
                _t.Prompt.Answer = null;
                break;
            case "wrong password":
                Answers["/api/login"] = (401, FakeWebClient.Json("""{"error":{"message":"wrong password for this name","code":401}}"""));
                break;
            case "unreachable":
                // Status 0 with an empty body stands for no answer at all.
                Answers["/api/login"] = (0, Array.Empty<byte>());
                break;
            case "throttled":
                Answers["/api/login"] = (429, FakeWebClient.Json("""{"error":{"message":"too many","code":429}}"""));
                break;
            case "bad name":
                Answers["/api/login"] = (400, FakeWebClient.Json("""{"error":{"message":"a name is 2 to 24 letters or digits","code":400}}"""));
                break;
            default:
                // Status 200 and a user id, but no access token: a good status alone must not
                // count as a login.
                Answers["/api/login"] = (200, FakeWebClient.Json("""{"user_id":"u-1"}"""));
                break;
        }

        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20);

        Assert.Equal(0, _t.World.ActiveSceneIndex);
        Assert.False(_t.Prefs.HasKey(PreferenceKeys.FacebookUserId));
        Assert.False(_t.Prefs.HasKey(PreferenceKeys.PlayerName));
        // Only the beginning is compared, because a row may give just the first part of the
        // message, as "bad name" does.
        Assert.StartsWith(message, _t.Status, StringComparison.Ordinal);
        // The same log line is expected in all six cases, although only the first is a cancel.
        Assert.Contains("INFO Kullanıcı tarafından iptal edildi", _t.Log.Lines);
        // Not busy and both buttons usable again: the player can retry or go on without login.
        Assert.False(_t.Operation.Busy);
        Assert.True(_t.Operation.loginButton!.Interactable);
        Assert.True(_t.Operation.withoutButton!.Interactable);
        // No profile request may follow a login that did not succeed.
        Assert.DoesNotContain(_web.Requests, r => r.Address.AbsolutePath != "/api/login");
    }

    [Fact]
    public void AFailedLogin_AfterAGoodOne_DoesNotGoOnWithTheEarlierSession()
    {
        // Without "data" the chain stops after the login itself, which leaves a live session on
        // the entry scene, where a second login can be tried.
        Answers["/api/me/friends"] = (200, FakeWebClient.Json("""{"summary":{}}"""));
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20);
        Assert.True(_t.Accounts.IsLoggedIn);

        Answers["/api/login"] = (401, FakeWebClient.Json("""{"error":{"message":"wrong password","code":401}}"""));
        // Marks where the second try begins, so only its requests are compared below.
        int before = _web.Requests.Count;
        _t.Operation.CallFBLogin();
        _t.Frames(20);

        Assert.False(_t.Accounts.IsLoggedIn);
        Assert.Equal(new[] { "/api/login" }, _web.Requests.Skip(before).Select(r => r.Address.AbsolutePath));
        Assert.Equal("Wrong password for this name.", _t.Status);
    }

    [Theory]
    [InlineData("/api/me", 401, "Your name could not be read")]
    [InlineData("/api/me/friends", 200, "Your friends could not be read")]
    [InlineData("/api/me/picture", 500, "Your picture could not be found")]
    public void AChainThatStopsHalfWay_StaysOnTheEntryScene_AndWritesNoPicture(string path, int status, string message)
    {
        // A friends answer without "data" stops the chain as an error does.
        Answers[path] = (status, FakeWebClient.Json(status == 200 ? """{"summary":{}}""" : """{"error":{"message":"no","code":1}}"""));
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20);

        Assert.Equal(0, _t.World.ActiveSceneIndex);
        // The id stays stored even when the name request, the next step, already fails, because it
        // is written as soon as the login succeeds.
        Assert.Equal("u-1", _t.Id);
        Assert.False(File.Exists(_t.PicturePath));
        Assert.StartsWith(message, _t.Status, StringComparison.Ordinal);
        Assert.DoesNotContain(_web.Requests, r => r.Address.AbsolutePath.StartsWith("/api/pictures", StringComparison.Ordinal));
        Assert.True(_t.Operation.loginButton!.Interactable);
    }

    /// <summary>
    /// Each row spoils the download differently: 20 bytes missing from the PNG's end, half of a
    /// JPEG, text sent with status 200, and no answer. The error page carries a whole PNG under
    /// 404, so the status has to be judged as well as the bytes.
    /// </summary>
    public static TheoryData<string, int, byte[]> BadPictures()
    {
        var png = ImageCodec.EncodePng(Checker(64, 64));
        var jpeg = ImageCodec.EncodeJpg(Checker(64, 64));
        return new()
        {
            { "a PNG cut short", 200, png[..(png.Length - 20)] },
            { "a JPEG cut short", 200, jpeg[..(jpeg.Length / 2)] },
            { "a text page", 200, FakeWebClient.Json("<html>not a picture</html>") },
            { "an error page", 404, png },
            { "no answer", 0, Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void APictureThatIsNotWhole_IsNotWritten_TheOldOneStays_AndTheMenuStillOpens(string what, int status, byte[] body)
    {
        // An 8 by 8 picture, unlike the 64 by 64 ones on offer, so any overwrite changes the bytes
        // compared below.
        var old = ImageCodec.EncodePng(Checker(8, 8));
        File.WriteAllBytes(_t.PicturePath, old);
        Answers["/api/pictures/u-1.png"] = (status, body);
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20, () => _t.World.ActiveSceneIndex == 1);

        Assert.Equal(1, _t.World.ActiveSceneIndex);
        Assert.Equal(old, File.ReadAllBytes(_t.PicturePath));
        Assert.Contains(_t.Log.Lines, l => l.StartsWith("WARN The profile picture could not be downloaded", StringComparison.Ordinal));
        // No other file may remain in the folder, such as a half-written download under a
        // temporary name.
        Assert.DoesNotContain(Directory.GetFiles(_t.Folder), f => !f.EndsWith("profileimage.png", StringComparison.Ordinal));
        // The parameter only names the row in the test results; the discard counts as its use.
        _ = what;
    }

    [Fact]
    public void ThePictureDownload_AsksForTheTimeLimitAndSizeCap()
    {
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(20);

        // Single also checks that the picture is requested exactly once.
        var download = _web.Requests.Single(r => r.Address.AbsolutePath == "/api/pictures/u-1.png");
        Assert.Equal(TimeSpan.FromSeconds(5), download.TimeLimit);
        Assert.Equal(1024 * 1024, download.MaxBytes);
    }

    [Fact]
    public void AnswersThatArriveAfterTheSceneChanged_AreDropped()
    {
        // Only the login is answered at once. Null leaves any other request pending, so the chain
        // hangs at the name request until AnswerPending is called.
        var waiting = new FakeWebClient { Respond = r => r.Address.AbsolutePath == "/api/login" ? Server(r) : null };
        _t.Accounts.Web = waiting;
        _t.LoadEntry();
        _t.Operation.CallFBLogin();
        _t.Frames(3);
        Assert.Equal(1, _t.Accounts.PendingRequests);

        _t.World.LoadScene(1);
        _t.Frames(2);
        waiting.AnswerPending();
        _t.Frames(5);

        Assert.Equal(1, _t.World.ActiveSceneIndex);
        Assert.Equal(0, _t.Accounts.PendingRequests);
        // The name answer arrived after the scene change, so nothing was written from it, though
        // the request no longer counts as pending.
        Assert.False(_t.Prefs.HasKey(PreferenceKeys.PlayerName));
    }

    /// <summary>
    /// A cached value of -1 stands for no cache at all. With 1 held and 2 added the result is old0,
    /// new0, new1; with 3 held and none added the cache keeps its 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(1, 2, 3)]
    [InlineData(3, 0, 3)]
    [InlineData(-1, 2, 2)]
    public void CacheFriends_TakesTheListWhenTheCacheIsEmptyOrAbsent_AndAppendsAfterHeldEntries(int cached, int added, int expected)
    {
        FacebookOperation.Friends = cached < 0 ? null : Enumerable.Range(0, cached).Select(i => (object?)("old" + i)).ToList();
        var list = Enumerable.Range(0, added).Select(i => (object?)("new" + i)).ToList();

        FacebookOperation.CacheFriends(list);

        Assert.Equal(expected, FacebookOperation.Friends!.Count);
        if (cached <= 0)
        {
            // With nothing held, the given list itself becomes the cache, not a copy of it.
            Assert.Same(list, FacebookOperation.Friends);
        }
        else
        {
            Assert.Equal(Enumerable.Range(0, cached).Select(i => (object?)("old" + i)).Concat(list), FacebookOperation.Friends);
        }
    }

    /// <summary>
    /// Draws the same picture for the same size every time, so a second call can serve as the
    /// expected value. Red alternates in squares of 4 pixels, while green and blue grow with x and
    /// y; up to 64 pixels a side they stay within a byte, as 63 * 4 = 252.
    /// </summary>
    private static Image Checker(int width, int height)
    {
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes per pixel, row by row. In a picture 40 wide, x = 5, y = 2 starts at
                // (80 + 5) * 4 = 340; its square is 1 + 0, odd, so red is 220, green 20 and blue
                // 8.
                int at = ((y * width) + x) * 4;
                bool dark = ((x / 4) + (y / 4)) % 2 == 0;
                image.Pixels[at] = (byte)(dark ? 30 : 220);
                image.Pixels[at + 1] = (byte)(x * 4);
                image.Pixels[at + 2] = (byte)(y * 4);
                image.Pixels[at + 3] = 255;
            }
        }

        return image;
    }

    /// <summary>
    /// Matches on the path alone, ignoring method and query. An unknown path gets an empty 404
    /// rather than null, so no request is left pending.
    /// </summary>
    private (int Status, byte[] Body)? Server(WebRequestData request) =>
        Answers.TryGetValue(request.Address.AbsolutePath, out var answer) ? answer : (404, Array.Empty<byte>());
}
