/*
 * Tests the coin display: the counting text, the stored "gold" balance behind it, and the profile
 * picture. Display builds the component and Host a separate object that runs its sequences; Win,
 * Deposit and Bet return sequences that do their work once started with StartSequence. Win and
 * Deposit store the new balance at the start and then let the text catch up, so tests check the
 * store at once and the text after some frames. Preferences and picture files must be prepared
 * before Display is called, because the display reads them while it is created.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Storage;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Presentation;

public sealed class UICoinsDisplayTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly MemoryLog _log = new();
    private readonly World _world;

    public UICoinsDisplayTests()
    {
        _world = new World(prefs: _prefs, log: _log);
    }

    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    [Fact]
    public void NewInstall_ShowsOneHundredFiftyAndStoresNothing()
    {
        var display = Display();
        Frames(10, 60);

        Assert.Equal("150", display.coinsText!.Text);
        // The 150 is a default for a missing key; showing it must not write it.
        Assert.False(_prefs.HasKey("gold"));
    }

    // The count on screen; the balance is stored (and flushed) once, when the sequence starts.
    [Theory]
    [InlineData("win", 100, 65, 13, 165, 5)]
    [InlineData("win", 100, 7, 2, 110, 5)]
    [InlineData("win", 100, 25, 5, 125, 5)]
    [InlineData("deposit", 150, 30, 30, 120, -1)]
    [InlineData("win", 100, 0, 0, 100, 0)]
    [InlineData("deposit", 100, 0, 0, 100, 0)]
    [InlineData("win", 100, -10, 0, 100, 0)]
    [InlineData("deposit", 100, -10, 0, 100, 0)]
    public void Count_ShowsEveryStepAndStoresTheResultOnceAtTheStart(string kind, int start, int amount, int steps, int stored, int step)
    {
        _prefs.SetInt("gold", start);
        var display = Display();
        // The list starts with the text shown before the count, which is why steps + 1 entries are
        // expected below.
        var shown = new List<string> { display.coinsText!.Text };

        Host().StartSequence(kind == "win" ? display.Win(amount) : display.Deposit(amount));
        // No frame has run, so the balance must be stored inside StartSequence. A win moves in
        // fives and is rounded up to them: 7 coins on 100 show 105 and 110, and 110 is stored. A
        // deposit moves by one, so 30 coins take 30 steps.
        Assert.Equal(stored, _prefs.GetInt("gold"));
        Assert.Equal(1, _prefs.FlushCount);
        for (int i = 0; i < 200; i++)
        {
            _world.Frame(1f / 60f);
            // Records a text when it differs from the last one seen. Two steps within one frame
            // would leave a gap in the list and fail the comparison.
            if (shown[^1] != display.coinsText.Text)
            {
                shown.Add(display.coinsText.Text);
            }

            Assert.Equal(stored, _prefs.GetInt("gold"));
        }

        Assert.Equal(Enumerable.Range(0, steps + 1).Select(k => (start + (k * step)).ToString()), shown);
        Assert.Equal(1, _prefs.FlushCount);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Win_AtAnyFrameRate_Takes13StepsOf50MsAndEndsOnTheStoredBalance(int fps)
    {
        _prefs.SetInt("gold", 100);
        var display = Display();
        var changes = new List<(double Time, string Text)>();
        Host().StartSequence(display.Win(65));

        // fps * 2 frames are 2 s of game time at each rate. The slowest case, 30 frames per
        // second, may need up to 13 × 0.083 s, about 1.08 s.
        for (int i = 0; i < fps * 2; i++)
        {
            _world.Frame(1f / fps);
            // The first frame is recorded in any case. It is shorter than the 0.05 s wait, so the
            // list begins with the starting 100.
            if (changes.Count == 0 || changes[^1].Text != display.coinsText!.Text)
            {
                changes.Add((_world.Time.Time, display.coinsText!.Text));
            }
        }

        Assert.Equal(Enumerable.Range(0, 14).Select(k => (100 + (5 * k)).ToString()), changes.Select(c => c.Text));
        // Each wait resumes on the first frame at or after its 0.05 s, so a step lasts up to a frame longer.
        Assert.InRange(changes[^1].Time, 0.65 - 1e-6, (13 * (0.05 + (1.0 / fps))) + 1e-6);
        Assert.Equal(165, _prefs.GetInt("gold"));
    }

    [Fact]
    public void TwoCountsOnOneDisplay_StoreBothAmountsAndTheTextEndsOnTheSum()
    {
        _prefs.SetInt("gold", 100);
        var display = Display();
        var host = Host();

        host.StartSequence(display.Win(65));
        // Nine frames are 0.15 s, so the first count is still under way when the second starts.
        // The store already holds 100 + 65 and goes to 190 at once, with one flush for each count.
        Frames(9, 60);
        host.StartSequence(display.Win(25));
        Assert.Equal(190, _prefs.GetInt("gold"));
        Frames(120, 60);

        Assert.Equal("190", display.coinsText!.Text);
        Assert.Equal(190, _prefs.GetInt("gold"));
        Assert.Equal(2, _prefs.FlushCount);
    }

    [Fact]
    public void SceneLoadMidCount_KeepsTheWholePayoutStoredAndFlushed()
    {
        _world.Scenes.Add("race", w =>
        {
            w.CreateObject("HUD", o =>
            {
                var display = o.AddComponent<UICoinsDisplay>();
                display.coinsText = o.AddComponent<UiText>();
            });
        });
        _world.Scenes.Add("other", _ => { });
        _prefs.SetInt("gold", 100);
        _world.LoadSceneNow(0);
        var shown = UICoinsDisplay.instance!;
        // The display runs its own sequence here, so loading another scene ends the count together
        // with its host.
        shown.StartSequence(shown.Win(65));
        Frames(12, 60);
        // After 12 frames, 0.2 s, the count must still be short of 165; otherwise the scene change
        // would not interrupt anything.
        Assert.NotEqual("165", shown.coinsText!.Text);

        _world.LoadSceneNow(1);
        Frames(60, 60);

        Assert.Null(UICoinsDisplay.instance);
        Assert.Equal(165, _prefs.GetInt("gold"));
        Assert.True(_prefs.FlushCount >= 1);
    }

    [Fact]
    public void WriterDuringACount_IsKeptAndTheCountEndsOnTheStoredBalance()
    {
        _prefs.SetInt("gold", 100);
        var display = Display();
        Host().StartSequence(display.Win(65));
        Frames(15, 60);

        // A purchase of 50 coins in the middle of the count.
        _prefs.SetInt("gold", _prefs.GetInt("gold") - 50);
        // The balance is 100 + 65 - 50 = 115. The running count must end there and not on the 165
        // it was started for.
        Frames(120, 60);

        Assert.Equal(115, _prefs.GetInt("gold"));
        Assert.Equal("115", display.coinsText!.Text);
    }

    [Fact]
    public void CountWhoseHostGoesAway_TextReturnsToTheStoredBalance()
    {
        _prefs.SetInt("gold", 100);
        var display = Display();
        var host = Host();
        host.StartSequence(display.Win(65));
        Frames(6, 60);

        // The host is destroyed after 0.1 s while the display lives on, so the display itself must
        // bring the text to the stored 165.
        _world.Destroy(host.Object);
        Frames(60, 60);

        Assert.Equal("165", display.coinsText!.Text);
    }

    [Fact]
    public void SecondDisplay_ShowsTheStoredBalanceWheneverItChanges()
    {
        _prefs.SetInt("gold", 150);
        var lobby = Display();
        var stake = Display();
        stake.UpdateCoins(90);
        Host().StartSequence(lobby.Deposit(30));
        // One frame of 0.02 s is enough for the idle display to pick up 150 - 30 = 120, but
        // shorter than a counting step, so the lobby's text still reads 150.
        Frames(1, 50);

        // The stake display shows the balance again once it changed (at the next physics step), in place of its stake.
        Assert.Equal("120", stake.coinsText!.Text);
        Assert.Equal("150", lobby.coinsText!.Text);
    }

    [Theory]
    [InlineData(90, 18, "90")]
    [InlineData(0, 0, "none")]
    [InlineData(7, 2, "7")]
    [InlineData(-5, 1, "-5")]
    public void Bet_CountsUpByFiveAndEndsOnTheAmountStoringNothing(int amount, int steps, string last)
    {
        var display = Display();
        // A marker text shows whether Bet writes at all: for 0 it must stay "none". An amount of 7
        // takes two changes, 5 and then 7, while -5 is shown in a single change.
        display.coinsText!.Text = "none";
        var run = Host().StartSequence(display.Bet(amount));

        int changes = 0;
        string previous = display.coinsText.Text;
        // The limit of 120 frames ends the loop even if the sequence does not, and the IsDone
        // check then fails.
        for (int i = 0; i < 120 && !run.IsDone; i++)
        {
            _world.Frame(1f / 60f);
            if (display.coinsText.Text != previous)
            {
                changes++;
                previous = display.coinsText.Text;
            }
        }

        Assert.True(run.IsDone);
        Assert.Equal(steps, changes);
        Assert.Equal(last, display.coinsText.Text);
        Assert.False(_prefs.HasKey("gold"));
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData(new byte[] { 1, 2, 3, 4 }, "cannot be read")]
    public void ProfilePicture_MissingOrBroken_KeepsTheDefaultAndLogsOneLine(byte[]? file, string logged)
    {
        using var data = new TempAssets();
        if (file is not null)
        {
            data.Write("profileimage.png", file);
        }

        _world.Data = new DataStore(data.Root);
        // A stored user id is what makes the display look for the picture; the test without one
        // expects no read and no log line.
        _prefs.SetString("FacebookUserId", "1234");
        var fallback = new Picture(new Texture(8, 8));

        var display = Display(withPicture: fallback);

        // The very same Picture object must remain, for a missing file and for four bytes that are
        // no image alike.
        Assert.Same(fallback, display.profileImage!.Picture);
        Assert.Single(_log.Lines);
        Assert.Contains(logged, _log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void ProfilePicture_LoggedInWithAFile_IsShownInFullWhite()
    {
        using var data = new TempAssets();
        data.Write("profileimage.png", ImageCodec.EncodePng(new Image(64, 48)));
        _world.Data = new DataStore(data.Root);
        _prefs.SetString("FacebookUserId", "1234");

        var display = Display(withPicture: new Picture(new Texture(8, 8)));

        // 64 by 48 differs from the 8 by 8 fallback and is not square, so swapped sides would be
        // noticed too.
        Assert.Equal((64, 48), (display.profileImage!.Texture!.Width, display.profileImage.Texture.Height));
        Assert.Equal(Dashline.Engine.Rendering.Color.White, display.profileImage.Color);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ProfilePicture_NotLoggedIn_IsNotRead()
    {
        var fallback = new Picture(new Texture(8, 8));

        var display = Display(withPicture: fallback);

        Assert.Same(fallback, display.profileImage!.Picture);
        Assert.Empty(_log.Lines);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The text and picture are assigned inside the creation callback, so they are in place when
    /// the display first shows the balance. Without withPicture, profileImage stays null.
    /// </summary>
    private UICoinsDisplay Display(Picture? withPicture = null)
    {
        UICoinsDisplay? display = null;
        _world.CreateObject("Coins", o =>
        {
            var text = o.AddComponent<UiText>();
            UiImage? picture = null;
            if (withPicture is not null)
            {
                picture = _world.CreateObject("Picture", o.Transform).AddComponent<UiImage>();
                picture.Picture = withPicture;
            }

            display = o.AddComponent<UICoinsDisplay>();
            display.coinsText = text;
            display.profileImage = picture;
        });
        return display!;
    }

    /// <summary>
    /// Each call makes a new object, so a test can destroy the host of a count without touching the
    /// display.
    /// </summary>
    private SequenceHost Host() => _world.CreateObject("Host").AddComponent<SequenceHost>();

    private void Frames(int count, int fps)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Frame(1f / fps);
        }
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that a sequence can be started on an object other
    /// than the display.
    /// </summary>
    private sealed class SequenceHost : Component
    {
    }
}
