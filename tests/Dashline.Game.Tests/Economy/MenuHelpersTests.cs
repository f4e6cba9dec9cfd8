/*
 * Checks the menu helpers (scene buttons, gold panels and the player name field) in worlds without
 * a window, over an in-memory preference store. The button and gold tests build a Menu, which
 * registers the scenes and loads the menu at once; they then act on its components and run a
 * frame, because scene changes and panel updates are expected to show only after one. The name
 * tests build a canvas with a text field through NameField and send it input with Step, one frame
 * per call. Every test disposes its own world, so no preferences or scenes carry over.
 */
using Dashline.Engine.Input;
using Dashline.Engine.Net;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

namespace Dashline.Game.Tests.Economy;

public class MenuHelpersTests
{
    private const float Dt = 1f / 60f;

    // A build of four plain scenes (entry, menu, lobby, leaderboard); the menu holds the helpers.
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// Gold and reachability are set before the menu loads, so its components meet them from
        /// the first frame. A null gold leaves the key unstored, which is how a test reaches the
        /// default balance.
        /// </summary>
        public Menu(int? gold, bool online)
        {
            if (gold is int g)
            {
                Prefs.SetInt(PreferenceKeys.Gold, g);
            }

            World = new World(prefs: Prefs) { Network = Connection };
            Connection.IsReachable = online;
            // LoadSceneNow below takes an index, so the order of these registrations matters: the
            // menu has to land on GameScenes.MenuIndex. The online scene is left out on purpose,
            // since one test needs a build that lacks it.
            World.Scenes.Add(GameScenes.Entry, static _ => { });
            World.Scenes.Add(GameScenes.Menu, w =>
            {
                w.CreateObject("Buttons").AddComponent<UILoaderButton>();
                var has = w.CreateObject("Has Coins");
                var none = w.CreateObject("No Coins");
                var checker = w.CreateObject("Checker").AddComponent<GoldChecker>();
                checker.HasCoinPanel = has;
                checker.NoCoinPanel = none;
            });
            World.Scenes.Add(GameScenes.Lobby, static _ => { });
            World.Scenes.Add(GameScenes.Leaderboard, static _ => { });
            World.LoadSceneNow(GameScenes.MenuIndex);
        }

        public MemoryPreferenceStore Prefs { get; } = new();

        public ForcedNetworkReachability Connection { get; } = new(true);

        public World World { get; }

        /// <summary>
        /// Looked up afresh on each use, so it is only valid while the menu is the active scene.
        /// </summary>
        public UILoaderButton Buttons => World.FindObjectOfType<UILoaderButton>()!;

        /// <summary>
        /// The lookup has to find switched-off objects as well, because the tests also ask about
        /// the hidden panel.
        /// </summary>
        public bool HasCoinsShown => World.FindObject("Has Coins")!.ActiveSelf;

        public bool NoCoinsShown => World.FindObject("No Coins")!.ActiveSelf;

        public void Frame() => World.Frame(Dt);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The stake is 30: 30 opens the lobby, 29 is one short, and an unstored balance counts as 150.
    /// With 500 gold but no connection the menu stays.
    /// </summary>
    [Theory]
    [InlineData(30, true, true)]
    [InlineData(29, true, false)]
    [InlineData(null, true, true)]
    [InlineData(500, false, false)]
    public void ShowConnectionWindow_OpensTheLobbyAtOnce_OnlyWithTheStakeAndAConnection(int? gold, bool online, bool opens)
    {
        using var menu = new Menu(gold, online);
        menu.Frame();
        // The panels depend on gold alone, so the offline case with 500 still shows the "Has
        // Coins" panel although the lobby stays shut.
        Assert.Equal((gold ?? 150) >= 30, menu.HasCoinsShown);
        Assert.Equal((gold ?? 150) < 30, menu.NoCoinsShown);

        menu.Buttons.ShowConnectionWindow();
        menu.Frame();

        Assert.Equal(opens ? GameScenes.Lobby : GameScenes.Menu, menu.World.ActiveSceneName);
    }

    /// <summary>
    /// The balance crosses the stake from 30 to 29 without a scene reload, so the checker must
    /// notice the change while it runs and not only when it starts.
    /// </summary>
    [Fact]
    public void GoldChecker_FollowsABalanceChangeWithinAFrame()
    {
        using var menu = new Menu(30, online: true);
        menu.Frame();
        Assert.True(menu.HasCoinsShown);

        menu.Prefs.SetInt(PreferenceKeys.Gold, 29);
        menu.Frame();
        Assert.False(menu.HasCoinsShown);
        Assert.True(menu.NoCoinsShown);
    }

    [Theory]
    [InlineData(nameof(UILoaderButton.ShowLeaderBoard), GameScenes.Leaderboard)]
    [InlineData(nameof(UILoaderButton.ResetGame), GameScenes.Entry)]
    public void NavigationButtons_LoadTheirSceneAtTheEndOfTheFrame(string operation, string scene)
    {
        using var menu = new Menu(null, online: true);
        menu.Prefs.SetString(PreferenceKeys.PlayerName, "Kept");
        // Calling by name lets one body serve both buttons; GetMethod without flags finds public
        // methods only, and the null argument list requires them to take no parameters.
        typeof(UILoaderButton).GetMethod(operation)!.Invoke(menu.Buttons, null);
        // The call only requests the load: the menu is still active until the frame has run.
        Assert.Equal(GameScenes.Menu, menu.World.ActiveSceneName);
        menu.Frame();
        Assert.Equal(scene, menu.World.ActiveSceneName);
        // ResetGame goes back to the entry scene but must leave stored preferences alone.
        Assert.Equal("Kept", menu.Prefs.GetString(PreferenceKeys.PlayerName));
    }

    [Fact]
    public void TheOnlineRunButton_DoesNothingInABuildWithoutTheOnlineScene()
    {
        using var menu = new Menu(null, online: true);
        Assert.False(menu.Buttons.LoadOnlineRun());
        // The scene is added to the same running world, so the button has to check for it on each
        // call; a result cached from the first call would fail here.
        menu.World.Scenes.Add(GameScenes.Online, static _ => { });
        Assert.True(menu.Buttons.LoadOnlineRun());
        menu.Frame();
        Assert.Equal(GameScenes.Online, menu.World.ActiveSceneName);
    }

    /// <summary>
    /// A missing key and a stored empty text are different: only the missing key gives "New
    /// Player", while "" is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(null, "New Player")]
    [InlineData("Ada", "Ada")]
    [InlineData("", "")]
    public void PlayerName_ShowsTheStoredName(string? stored, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is not null)
        {
            prefs.SetString(PreferenceKeys.PlayerName, stored);
        }

        using var world = new World(prefs: prefs);
        // The store is filled before this call, because NameField already runs the frame in which
        // the name is read.
        var field = NameField(world);
        Assert.Equal(shown, field.Text);
    }

    [Theory]
    [InlineData("Grace Hopper")]
    [InlineData("")]
    public void PlayerName_StoresTheTextAsTypedWhenEditingEnds_TheEmptyTextIncluded(string typed)
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var field = NameField(world);
        var centre = field.GetComponent<UiRect>()!.ScreenRect.Center;

        // Click into the field, wipe the text, type, then Enter.
        Step(world, pointer: centre, down: true);
        Step(world, down: false);
        // Twelve presses more than cover the ten characters of "New Player". The empty Step after
        // each press releases the key, so the next one counts as a new press and not as a held
        // key.
        for (int i = 0; i < 12; i++)
        {
            Step(world, key: Key.Backspace);
            Step(world);
        }

        Step(world, typed: typed);
        // Typing alone must not write to the store; only the Enter that follows does.
        Assert.False(prefs.HasKey(PreferenceKeys.PlayerName));
        Step(world, key: Key.Enter);

        // The fallback "unset" tells a stored empty text from a missing key, and the next check
        // shows that ReadString does not swap the empty text for the default name either.
        Assert.Equal(typed, prefs.GetString(PreferenceKeys.PlayerName, "unset"));
        Assert.Equal(typed, prefs.ReadString(PreferenceKeys.PlayerName, PlayerName.DefaultName, world.Log));
    }

    /// <summary>
    /// The callback sets the captured field while CreateObject runs, so it is filled by the return.
    /// The text input is added before PlayerName, and one frame runs so that the stored name is
    /// already shown.
    /// </summary>
    private static UiTextInput NameField(World world)
    {
        UiTextInput? field = null;
        world.CreateObject("Canvas", c =>
        {
            c.AddComponent<Canvas>();
            var o = world.CreateObject("Name", c.Transform);
            o.AddComponent<UiRect>().SetPoint(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(600, 100));
            field = o.AddComponent<UiTextInput>();
            o.AddComponent<PlayerName>();
        });
        world.Frame(Dt);
        return field!;
    }

    /// <summary>
    /// Runs one frame with the given input. A null pointer or button state is simply not written,
    /// whereas every key is written each time, so a key that is not passed is released.
    /// </summary>
    private static void Step(World world, System.Numerics.Vector2? pointer = null, bool? down = null, Key? key = null, string typed = "")
    {
        var input = world.Input;
        input.BeginFrame();
        if (pointer is { } p)
        {
            input.PointerPosition = p;
        }

        if (down is bool d)
        {
            input.SetPointer(d);
        }

        for (int k = 0; k < (int)Key.Count; k++)
        {
            input.SetKey((Key)k, key == (Key)k);
        }

        foreach (char c in typed)
        {
            input.AddTypedCharacter(c);
        }

        world.Frame(Dt);
    }
}
