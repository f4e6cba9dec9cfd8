using System.Collections;
using Dashline.Engine.Imaging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

namespace Multiplayer.Networking;

/// <summary>
/// The match lobby. It shows the player's row, waits a random 1 to 6 seconds for "matchmaking", draws two different
/// opponents from the names file, fetches their pictures, then takes the 30-coin stake, counts the pot up to 90 and
/// starts the race, whose AI runners bear the two opponents' names (stored as "Enemy1Name" and "Enemy2Name"). In that
/// race first place wins the 90-coin pot in place of the usual 65 (<see cref="LobbyPot"/>).
/// <para>
/// An opponent's picture comes from the game server (the names file's relative address taken from the server's
/// address), or, when that fails, from the copy the game ships; failing both, a generated picture. Any of the three
/// counts toward the start, so the lobby never waits for ever. A names list without two different people ends the
/// matchmaking with a message. Leaving (Back, or Escape through the scene's key shortcuts) before the race starts returns the stake when it was taken,
/// once.
/// </para>
/// </summary>
public sealed class StartMultiplayerGame : Component
{
    /// <summary>The player's stake.</summary>
    public const int Stake = 30;

    /// <summary>Side of the pictures the rows are made with before a picture is decoded into them.</summary>
    public const int PictureSide = 500;

    /// <summary>Seconds between the stake and the race.</summary>
    public const float RaceDelaySeconds = 2f;

    /// <summary>Redraws of the second opponent before the lobby takes the first different person in the list.</summary>
    public const int MaxRedraws = 100;

    /// <summary>The menu's build index, where Back leads.</summary>
    public const int MenuScene = GameScenes.MenuIndex;

    /// <summary>The line written for each redraw of the second opponent.</summary>
    public const string RedrawLine = "Aynı kişi seçildi";

    private static readonly WaitForSeconds s_raceDelay = new(RaceDelaySeconds);

    /// <summary>The player's row.</summary>
    public UILeaderInfo? Player1;

    /// <summary>The first opponent's row.</summary>
    public UILeaderInfo? Player2;

    /// <summary>The second opponent's row.</summary>
    public UILeaderInfo? Player3;

    /// <summary>Where the opponents come from.</summary>
    public RandomName? random;

    /// <summary>The player's coins.</summary>
    public UICoinsDisplay? coins;

    /// <summary>The pot.</summary>
    public UICoinsDisplay? betcoins;

    /// <summary>Starts the race.</summary>
    public UILoaderButton? loader;

    /// <summary>Says what the lobby is doing, and why matchmaking ended when it could not go on; optional.</summary>
    public UiText? messageText;

    /// <summary>The back control; optional (Escape works too).</summary>
    public UiButton? backButton;

    /// <summary>Opponent pictures shown so far.</summary>
    public int downloadedImageCount;

    private bool _stakeTaken;
    private bool _raceStarted;
    private bool _leaving;

    /// <summary>Where the lobby stands, for the player and the tests.</summary>
    public LobbyStage Stage { get; private set; } = LobbyStage.Waiting;

    /// <summary>The two opponents once drawn.</summary>
    public DummyPlayer? Opponent1 { get; private set; }

    /// <summary>The second opponent once drawn.</summary>
    public DummyPlayer? Opponent2 { get; private set; }

    /// <summary>Leaves for the menu; a stake already taken is returned (once) when the race has not started.</summary>
    public void Leave()
    {
        if (_raceStarted || _leaving)
        {
            return;
        }

        _leaving = true;
        ReturnStakeIfTaken();
        StopAllSequences();
        if (LevelLoader.instance is { } transition)
        {
            transition.LoadLevel(MenuScene);
        }
        else
        {
            World.LoadScene(MenuScene);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (backButton is not null)
        {
            backButton.Clicked += Leave;
        }

        betcoins?.UpdateCoins(0);
        var picture = new Texture(PictureSide, PictureSide) { Name = "player picture" };
        if (Prefs.ReadString(PreferenceKeys.FacebookUserId, string.Empty, Log).Length > 0)
        {
            LoadProfilePicture(picture);
        }

        Player1?.setData(Prefs.ReadString(PreferenceKeys.PlayerName, "New Player", Log), picture);
        Say("Looking for opponents…");
        StartSequence(Matchmaking());
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // However the scene goes before the race (the window closed, another scene loaded), a taken stake comes back.
        ReturnStakeIfTaken();
    }

    private IEnumerator Matchmaking()
    {
        yield return new WaitForSeconds(Random.Range(1, 7));
        if (random is null)
        {
            End("There is nobody to race against.", "The lobby has no names list; matchmaking ends.");
            yield break;
        }

        DummyPlayer first;
        try
        {
            first = random.GetNewPlayer();
        }
        catch (FileNotFoundException e)
        {
            End("There is nobody to race against.", e.Message);
            yield break;
        }

        var people = random.dummyPlayer?.dummyPlayers ?? Array.Empty<DummyPlayer>();
        if (!HasTwoPeople(people))
        {
            End("There are not enough opponents to race against.", $"The names list holds fewer than two different people ({people.Length} record(s)); matchmaking ends.");
            yield break;
        }

        Opponent1 = first;
        StartSequence(FetchPicture(first, Player2));
        Prefs.SetString(PreferenceKeys.Enemy1Name, first.FullName);

        var second = random.GetNewPlayer();
        for (int redraws = 0; second.uid == first.uid; redraws++)
        {
            Log.Info(RedrawLine);
            // Whatever the draws do, the loop ends: past the cap the first other person in the list is taken.
            second = redraws < MaxRedraws ? random.GetNewPlayer() : FirstOther(random.dummyPlayer!.dummyPlayers, first.uid);
        }

        Opponent2 = second;
        Prefs.SetString(PreferenceKeys.Enemy2Name, second.FullName);
        // Before the download: a picture already there starts the race within this call.
        Stage = LobbyStage.Matched;
        Say("Opponents found!");
        StartSequence(FetchPicture(second, Player3));
    }

    private IEnumerator FetchPicture(DummyPlayer person, UILeaderInfo? row)
    {
        var picture = new Texture(PictureSide, PictureSide) { Name = person.FullName };
        Image? image = null;
        var accounts = GameAccounts.Of(World);
        var address = accounts.ResolveAddress(person.img);
        if (address is not null)
        {
            var download = new PictureDownload(accounts.Web, address);
            yield return download.Run();
            image = download.Image;
            if (image is null)
            {
                Log.Warn($"The picture of {person.uid} could not be downloaded ({download.Failure}); using the game's copy.");
            }
        }

        image ??= ShippedPicture(person) ?? GeneratedPortrait.For(person.uid);
        // The picture goes through JPEG on its way into the row, as every opponent picture does; JPEG keeps no
        // transparency, so see-through parts are laid on white first (they would come out black).
        picture.LoadImage(ImageCodec.EncodeJpg(OnWhite(image)));
        row?.setData(person.FullName, picture);
        downloadedImageCount++;
        if (downloadedImageCount == 2)
        {
            StartSequence(RaceStart());
        }
    }

    private IEnumerator RaceStart()
    {
        if (Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log) < Stake)
        {
            End("You need 30 coins to race in the lobby.", "The player has fewer coins than the stake; the lobby race does not start.");
            yield break;
        }

        Stage = LobbyStage.Staked;
        Say("Get ready!");
        if (coins is not null)
        {
            // The counter stores the whole stake as the count starts, so from here on it is taken.
            StartSequence(coins.Deposit(Stake));
        }
        else
        {
            Prefs.SetInt(PreferenceKeys.Gold, Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log) - Stake);
            Prefs.Flush();
        }

        _stakeTaken = true;
        if (betcoins is not null)
        {
            StartSequence(betcoins.Bet(LobbyPot.Pot));
        }

        yield return s_raceDelay;
        _stakeTaken = false;
        _raceStarted = true;
        Stage = LobbyStage.Racing;
        LobbyPot.Of(World).Arm(LobbyPot.Pot);
        loader?.LoadGame();
    }

    private void ReturnStakeIfTaken()
    {
        if (!_stakeTaken)
        {
            return;
        }

        _stakeTaken = false;
        Prefs.SetInt(PreferenceKeys.Gold, Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log) + Stake);
        Prefs.Flush();
        Log.Info($"Left the lobby before the race: the {Stake}-coin stake is returned.");
    }

    private void End(string message, string logLine)
    {
        Log.Warn(logLine);
        Stage = LobbyStage.Ended;
        Say(message + " Press Back to return to the menu.");
    }

    private void Say(string message)
    {
        if (messageText is not null)
        {
            messageText.Text = message;
        }
    }

    private void LoadProfilePicture(Texture picture)
    {
        try
        {
            if (World.Data is { } data && data.TryReadAllBytes(PreferenceKeys.ProfileImageFile, out var bytes))
            {
                picture.LoadImage(bytes);
                return;
            }

            Log.Warn($"The profile picture {PreferenceKeys.ProfileImageFile} is missing; the player's row shows a blank picture.");
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The profile picture cannot be read ({e.Message}); the player's row shows a blank picture.");
        }
    }

    // The game's own copy of a person's picture: the names file's address inside the assets, its folders matched
    // without regard to case ("avatars/p01.png" is shipped as "Avatars/p01.png").
    private Image? ShippedPicture(DummyPlayer person)
    {
        var assets = GameAssets.Of(World);
        string wanted = person.img.Replace('\\', '/').TrimStart('/');
        if (wanted.Length == 0 || wanted.Contains("://", StringComparison.Ordinal) || wanted.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        foreach (string top in assets.List(string.Empty, recursive: true))
        {
            if (!string.Equals(top, wanted, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            try
            {
                return WholeImage.Decode(assets.LoadBytes(top));
            }
            catch (ImageDecodeException e)
            {
                Log.Warn($"The game's copy of {person.uid}'s picture cannot be read ({e.Message}); using a generated one.");
                return null;
            }
        }

        Log.Warn($"The game has no copy of {person.uid}'s picture; using a generated one.");
        return null;
    }

    private static Image OnWhite(Image image)
    {
        var flat = new Image(image.Width, image.Height);
        var from = image.Pixels;
        var to = flat.Pixels;
        for (int i = 0; i < from.Length; i += 4)
        {
            int a = from[i + 3];
            for (int c = 0; c < 3; c++)
            {
                to[i + c] = (byte)(((from[i + c] * a) + (255 * (255 - a)) + 127) / 255);
            }

            to[i + 3] = 255;
        }

        return flat;
    }

    private static bool HasTwoPeople(DummyPlayer[] people)
    {
        for (int i = 1; i < people.Length; i++)
        {
            if (people[i].uid != people[0].uid)
            {
                return true;
            }
        }

        return false;
    }

    private static DummyPlayer FirstOther(DummyPlayer[] people, string uid)
    {
        foreach (var person in people)
        {
            if (person.uid != uid)
            {
                return person;
            }
        }

        throw new InvalidOperationException("The names list holds one person only.");
    }
}
