using System.Collections;
using System.Globalization;
using Dashline.Engine.Imaging;
using Dashline.Engine.Json;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Text;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// The entry scene's login. With an account remembered ("FacebookUserId") it goes on to the menu at once; otherwise
/// the player logs in (<see cref="CallFBLogin"/>) or goes on without (<see cref="LoginWithout"/>). A login fills the
/// profile in a chain of requests to the game server's accounts: the login itself, the player's first and last name,
/// the friends, and the picture, which is downloaded and kept as "/profileimage.png" before the menu opens.
/// <para>
/// Every failure of the chain leaves the player on the entry scene with a short message in <see cref="statusText"/>
/// and both controls usable again. A picture that cannot be downloaded whole (time limit, size cap, not a whole PNG
/// or JPEG) is not written, so the old picture stays; the menu still opens, since the login itself succeeded.
/// </para>
/// </summary>
public sealed class FacebookOperation : Component
{
    /// <summary>The name request.</summary>
    public const string NamePath = "/me?fields=first_name,last_name";

    /// <summary>The friends request.</summary>
    public const string FriendsPath = "/me/friends?fields=id,first_name,picture.width(128).height(128)&limit=500";

    /// <summary>The picture address request.</summary>
    public const string PicturePath = "/me/picture?redirect=false";

    /// <summary>The menu's build index.</summary>
    public const int MenuScene = GameScenes.MenuIndex;

    private static readonly string[] s_permissions = { "public_profile", "email" };

    [ThreadStatic]
    private static List<object?>? t_friends;

    /// <summary>Shows the chain's progress and its failures to the player; optional.</summary>
    public UiText? statusText;

    /// <summary>The login control, held back while a chain runs; optional.</summary>
    public UiButton? loginButton;

    /// <summary>The continue-without-login control, held back while a chain runs; optional.</summary>
    public UiButton? withoutButton;

    /// <summary>The friends fetched in this process (each a JSON object as a dictionary); shared, never saved.</summary>
    public static List<object?>? Friends
    {
        get => t_friends;
        set => t_friends = value;
    }

    /// <summary>True while a login chain runs.</summary>
    public bool Busy { get; private set; }

    /// <summary>True when a login from an earlier run is remembered.</summary>
    public bool LoginRemembered => Prefs.ReadString(PreferenceKeys.FacebookUserId, string.Empty, Log).Length > 0;

    private GameAccounts Accounts => GameAccounts.Of(World);

    /// <summary>Keeps <paramref name="list"/>: appended to the cache when it holds entries, else the cache itself.</summary>
    public static void CacheFriends(List<object?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (Friends is { Count: > 0 } cached)
        {
            cached.AddRange(list);
        }
        else
        {
            Friends = list;
        }
    }

    /// <summary>Starts a login: the dialog asks for a name and a password, then the chain runs.</summary>
    public void CallFBLogin()
    {
        if (Busy)
        {
            return;
        }

        SetBusy(true, "Logging in…");
        Accounts.LogInWithReadPermissions(s_permissions, HandleResult);
    }

    /// <summary>Goes on to the menu without logging in (behind the transition when the scene has one).</summary>
    public void LoginWithout()
    {
        if (!Busy)
        {
            OpenMenu();
        }
    }

    /// <summary>The login's result: stores the account's id and asks for the name.</summary>
    public void HandleResult(LoginResult? result)
    {
        var accounts = Accounts;
        if (result is null)
        {
            Log.Info("Null Response\n");
            Fail("The login did not answer.");
            return;
        }

        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Info("Error - Check log for details");
            Log.Info("Error Response:\n");
        }
        else if (result.Cancelled)
        {
            Log.Info("Cancelled - Check log for details");
            Log.Info("Cancelled Response:\n");
        }
        else if (string.IsNullOrEmpty(result.RawResult))
        {
            Log.Info("Empty Response\n");
        }
        else
        {
            StoreUserId(result.RawResult);
        }

        if (accounts.IsLoggedIn)
        {
            accounts.API(NamePath, "GET", GetUsername);
        }
        else
        {
            Log.Info("Kullanıcı tarafından iptal edildi");
            Fail(LoginFailureMessage(result));
        }

        Log.Info(result.ToString());
    }

    /// <summary>The name's result: stores the full name and asks for the friends.</summary>
    public void GetUsername(GraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Info("Error Response:\n" + result.Error);
            Fail("Your name could not be read from the game server.");
            return;
        }

        if (!Accounts.IsLoggedIn)
        {
            Log.Info("Login cancelled by Player");
            Fail("The login has expired. Please log in again.");
            return;
        }

        Log.Info(result.RawResult);
        var answer = result.ResultDictionary;
        string name = TextOf(answer, "first_name") + " " + TextOf(answer, "last_name");
        Prefs.SetString(PreferenceKeys.PlayerName, name);
        Prefs.SetString(PreferenceKeys.FacebookUserName, name);
        Prefs.Flush();
        Log.Info("your name is: " + name);
        Accounts.API(FriendsPath, "GET", FriendInfoCallback);
    }

    /// <summary>The friends' result: caches them and asks for the picture's address.</summary>
    public void FriendInfoCallback(GraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Log.Info("hi= " + result.RawResult);
        if (result.ResultDictionary is not { } answer || !answer.TryGetValue("data", out object? data))
        {
            Fail("Your friends could not be read from the game server.");
            return;
        }

        if (data is not List<object?> list)
        {
            Log.Warn("The friends answer's \"data\" is not a list; the login stops here.");
            Fail("Your friends could not be read from the game server.");
            return;
        }

        Log.Info(list.Count.ToString(CultureInfo.InvariantCulture));
        CacheFriends(list);
        foreach (object? friend in Friends!)
        {
            Log.Info(JsonDocuments.SerializePlain(friend));
        }

        Accounts.API(PicturePath, "GET", ProfilePhotoCallback);
    }

    /// <summary>The picture's result: starts the download of its address.</summary>
    public void ProfilePhotoCallback(GraphResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
        {
            Fail("Your picture could not be found on the game server.");
            return;
        }

        if (result.ResultDictionary?.GetValueOrDefault("data") is not Dictionary<string, object?> data || data.GetValueOrDefault("url") is not string address)
        {
            Fail("Your picture could not be found on the game server.");
            return;
        }

        StartSequence(fetchProfilePic(address));
    }

    /// <summary>Downloads the picture, keeps it as "/profileimage.png" when it is a whole picture, and opens the menu.</summary>
    public IEnumerator fetchProfilePic(string address)
    {
        var uri = Accounts.ResolveAddress(address);
        if (uri is null)
        {
            Log.Warn($"The profile picture's address {JsonDocuments.SerializePlain(address)} is not an http address; keeping the old picture.");
        }
        else
        {
            var download = new PictureDownload(Accounts.Web, uri);
            yield return download.Run();
            if (download.Image is { } image)
            {
                KeepPicture(image);
            }
            else
            {
                Log.Warn($"The profile picture could not be downloaded ({download.Failure}); keeping the old picture.");
            }
        }

        SetBusy(false, string.Empty);
        OpenMenu();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (LoginRemembered)
        {
            Log.Info("A login is remembered: straight on to the menu.");
            World.LoadScene(MenuScene);
            return;
        }

        var accounts = Accounts;
        if (accounts.IsInitialized)
        {
            accounts.ActivateApp();
        }
        else
        {
            accounts.Init(OnInitComplete, OnHideGame);
        }
    }

    private void OnInitComplete() => Log.Info(Accounts.IsLoggedIn ? "FB Logged in during Init" : "FB NOT Logged in during Init");

    private void OnHideGame(bool shown)
    {
        Accounts.ActivateApp();
        Log.Info("Success - Check log for details");
        Log.Info("OnHideGame called: the login dialog " + (shown ? "closed" : "opened"));
        Log.Info("Is game shown: " + (shown ? "True" : "False"));
    }

    private void OpenMenu()
    {
        if (LevelLoader.instance is { } loader)
        {
            loader.LoadLevel(MenuScene);
        }
        else
        {
            World.LoadScene(MenuScene);
        }
    }

    private void StoreUserId(string raw)
    {
        string userId;
        try
        {
            userId = TextOf(JsonDocuments.ParsePlainObject(raw, "login answer"), "user_id");
        }
        catch (JsonDataException e)
        {
            Log.Warn($"The login answer cannot be read ({e.Message}); no id is stored.");
            return;
        }

        Log.Info(userId);
        if (userId.Length == 0)
        {
            Log.Warn("The login answer holds no user id; none is stored.");
            return;
        }

        Prefs.SetString(PreferenceKeys.FacebookUserId, userId);
        Prefs.Flush();
    }

    // Written whole or not at all (the data store writes a temp file and renames it), so a crash never leaves half.
    private void KeepPicture(Image image)
    {
        if (World.Data is not { } data)
        {
            Log.Warn("There is no data folder; the profile picture is not kept.");
            return;
        }

        try
        {
            data.WriteAllBytes(PreferenceKeys.ProfileImageFile, ImageCodec.EncodePng(image));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The profile picture cannot be written ({e.Message}); keeping the old one.");
        }
    }

    private void Fail(string message)
    {
        SetBusy(false, message);
    }

    private void SetBusy(bool busy, string message)
    {
        Busy = busy;
        if (statusText is not null)
        {
            statusText.Text = message;
        }

        if (loginButton is not null)
        {
            loginButton.Interactable = !busy;
        }

        if (withoutButton is not null)
        {
            withoutButton.Interactable = !busy;
        }
    }

    // What the player reads when the login itself fails: short, and never the raw answer.
    private static string LoginFailureMessage(LoginResult? result) => result switch
    {
        null => "The login did not answer.",
        { Cancelled: true } => "Login cancelled.",
        { Status: 0, Error.Length: > 0 } => "The game server cannot be reached. Try again, or play without login.",
        { Status: 401 } => "Wrong password for this name.",
        { Status: 429 } => "Too many tries. Wait a few minutes, then try again.",
        { Status: 400 } => Short(result.Error),
        _ => "The login failed. Try again, or play without login.",
    };

    private static string Short(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        line = line.Length > 0 ? char.ToUpperInvariant(line[0]) + line[1..] : line;
        // Cut where a reader sees a character end, never between the two halves of one.
        return TextCut.Shorten(line, 120);
    }

    private static string TextOf(Dictionary<string, object?>? answer, string key) =>
        answer is not null && answer.TryGetValue(key, out object? value) && value is string text ? text : string.Empty;
}
