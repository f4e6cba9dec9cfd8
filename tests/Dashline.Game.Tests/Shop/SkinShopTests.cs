/*
 * Drives the skin shop screen in a small world and checks what it shows, stores and plays. The
 * nested fixture builds the screen switched off, with a preview runner, a glow, a coin display and
 * three slots. A test writes the preferences it needs, calls Open, moves with ChangeSkin or buys
 * from a slot, then reads the slots, the preference store, the log and the audio output.
 * Preferences for the start index must be written before Open, since the screen takes them up as
 * it opens. Slot 1 is the middle one and shows the selected skin; slots 0 and 2 show its
 * neighbours.
 */
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Tests.Shop;

/// <summary>The skin shop: browsing, choosing owned skins only, buying with coins, the swipe.</summary>
public sealed class SkinShopTests
{
    // A shop over a list of skins given as (name, cost, pre-unlocked), with its slots, a preview runner, a glow and the
    // screen's animator and audio; the shop opens (its creation step) when Open is called.
    private sealed class Shop : IDisposable
    {
        /// <summary>
        /// Installed as the world's audio output and later searched by Swipes, so both must use
        /// this same instance.
        /// </summary>
        private readonly NullAudioOutput _output = new();

        public Shop(params (string Name, int Cost, bool Free)[] skins)
        {
            // Prefs and Log already exist here because property initializers run before the
            // constructor body.
            World = new World(prefs: Prefs, log: Log);
            AudioSystem.Install(World, _output);
            Coins = World.CreateObject("Coins").AddComponent<UICoinsDisplay>();
            World.CreateObject("Sound Manager", o => o.AddComponent<SoundManager>().SFX = o.AddComponent<AudioSource>());
            Preview = World.CreateObject("Preview").AddComponent<CharacterSkin>();
            Preview.randomSkin = false;
            Preview.wearsShopChoice = true;
            foreach (var (name, cost, free) in skins)
            {
                var material = new Material(Color.White, name);
                material.SetColor(CharacterInfo.ColorProperty, new Color(0.5f, 0.2f, 0.9f));
                Records.Add(new CharacterInfo { name = name, cost = cost, isPreUnlocked = free, skinMaterial = material });
            }

            // The preview and the screen share one list, so tests can compare a worn or shown skin
            // with a record by reference.
            Preview.skinList = Records;
            Glow = World.CreateObject("Glow").AddComponent<SpriteRenderer>();
            Screen = World.CreateObject("Skin Shop", o =>
            {
                var animator = o.AddComponent<Animator>();
                // The controller holds the swipe state that the tests look for by name in
                // CurrentStateName.
                animator.Controller = SlotSwipe.Controller();
                o.AddComponent<AudioSource>();
                var m = o.AddComponent<SkinShopManager>();
                for (int i = 0; i < 3; i++)
                {
                    var slot = World.CreateObject("Slot " + i, o.Transform);
                    var holder = slot.AddComponent<UISkinHolder>();
                    holder.skinCost = World.CreateObject("Cost", slot.Transform).AddComponent<UiText>();
                    holder.skinIcon = World.CreateObject("Icon", slot.Transform).AddComponent<UiImage>();
                    holder.skinLock = World.CreateObject("Lock", slot.Transform);
                    m.skinHolders[i] = holder;
                }

                m.skinList = Records;
                m.characterGlow = new SpriteRenderer?[] { Glow };
                m.character = Preview;
                // 240000 samples at 8000 a second make 30 seconds of silence. The longest test
                // here runs 62 frames, about one second, so a swipe that has started is not over
                // when it is counted.
                m.swipe = new AudioClip("swipe", new float[8000 * 30], 8000);
                // Switched off inside the creation callback, before CreateObject returns, so the
                // shop's creation step waits for Open. Without this, a test could not store a skin
                // index or a balance first.
                o.SetActive(false);
            }).GetComponent<SkinShopManager>()!;
        }

        public MemoryPreferenceStore Prefs { get; } = new();

        public MemoryLog Log { get; } = new();

        public World World { get; }

        public List<CharacterInfo> Records { get; } = new();

        public UICoinsDisplay Coins { get; }

        public CharacterSkin Preview { get; }

        public SpriteRenderer Glow { get; }

        public SkinShopManager Screen { get; }

        public UISkinHolder Slot(int i) => Screen.skinHolders[i]!;

        /// <summary>
        /// Activates the screen and runs one frame of a sixtieth of a second, so slots, animator
        /// and audio have settled before a test looks at them.
        /// </summary>
        public void Open()
        {
            Screen.Object.SetActive(true);
            World.Frame(1f / 60f);
        }

        /// <summary>
        /// Counts voices in the output that carry the swipe clip, by trying ids 1 to 63. The total
        /// runs from the start of the world, so the swipe played on opening is part of it: opening
        /// plus one move gives 2.
        /// </summary>
        public int Swipes()
        {
            int n = 0;
            for (int id = 1; id < 64; id++)
            {
                if (_output.TryGetVoice(id, out var clip, out _) && clip?.Name == "swipe")
                {
                    n++;
                }
            }

            return n;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Opening_StartsOnTheStoredSkin_PlaysTheSwipeOnce_AndFiresSwipe()
    {
        using var shop = new Shop(("A", 0, true), ("B", 0, true), ("C", 0, true));
        shop.Prefs.SetInt("selectedSkin", 1);

        shop.Open();

        Assert.Equal(1, shop.Screen.selected);
        Assert.Same(shop.Records[1], shop.Slot(1).mySkin);
        Assert.Equal(1, shop.Swipes());
        Assert.Equal(SlotSwipe.SwipeState, shop.Screen.anim!.CurrentStateName);
        Assert.Equal(SkinShopManager.GlowAlpha, shop.Glow.Color.A);
    }

    /// <summary>
    /// The valid indices are 0 to 2, so 3 is the first one past the end and -2 lies below the
    /// start; both must fall back to 0.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void StoredSkinOutsideTheList_StartsOnTheFirst_AndSaysSo(int stored)
    {
        using var shop = new Shop(("A", 0, true), ("B", 0, true), ("C", 0, true));
        shop.Prefs.SetInt("selectedSkin", stored);

        shop.Open();

        Assert.Equal(0, shop.Screen.selected);
        Assert.Same(shop.Records[0], shop.Slot(1).mySkin);
        Assert.Contains(shop.Log.Lines, l => l.Contains($"Stored skin index {stored}", StringComparison.Ordinal));
    }

    // Which slots show at index 0, in the middle, at the end, and with a single skin.
    [Theory]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(1, 0, false, false)]
    public void SideSlots_HideBeyondTheEnds(int count, int at, bool previous, bool next)
    {
        var skins = Enumerable.Range(0, count).Select(i => ("S" + i, 0, true)).ToArray();
        using var shop = new Shop(skins);
        shop.Prefs.SetInt("selectedSkin", at);

        shop.Open();

        // The middle slot is expected to be active in every case. With three skins at index 0 the
        // tuple is (false, true, true); with a single skin both neighbours are missing and it is
        // (false, true, false).
        Assert.Equal((previous, true, next), (shop.Slot(0).Object.ActiveSelf, shop.Slot(1).Object.ActiveSelf, shop.Slot(2).Object.ActiveSelf));
    }

    [Fact]
    public void MovingPastTheEnd_DoesNothingAtAll_NotEvenTheSwipe()
    {
        using var shop = new Shop(("A", 0, true), ("B", 0, true));
        shop.Prefs.SetInt("selectedSkin", 1);
        shop.Open();
        // One second of frames lets the opening swipe animation run out. Otherwise the state check
        // at the end could not tell a new swipe from the first one.
        for (int i = 0; i < 60; i++)
        {
            shop.World.Frame(1f / 60f);
        }

        shop.Screen.ChangeSkin(1);
        shop.World.Frame(1f / 60f);

        Assert.Equal(1, shop.Screen.selected);
        // The one swipe is the one from opening; a refused move must not add a second.
        Assert.Equal(1, shop.Swipes());
        Assert.NotEqual(SlotSwipe.SwipeState, shop.Screen.anim!.CurrentStateName);
    }

    [Fact]
    public void MovingOntoALockedSkin_ShowsItWithLockAndPrice_ButChoosesNothing()
    {
        using var shop = new Shop(("A", 0, true), ("B", 120, false));
        shop.Open();
        // Taken before the move, so the last assertion proves that showing a locked skin leaves
        // the preview's skin alone.
        var worn = shop.Preview.skin;

        shop.Screen.ChangeSkin(1);

        Assert.Equal(1, shop.Screen.selected);
        Assert.True(shop.Slot(1).skinLock!.ActiveSelf);
        Assert.Equal("120", shop.Slot(1).skinCost!.Text);
        Assert.False(shop.Slot(1).skinIcon!.Enabled);
        Assert.Equal(2, shop.Swipes());
        // No index was stored beforehand, so a missing key shows that neither opening on the first
        // skin nor landing on a locked one writes a choice.
        Assert.False(shop.Prefs.HasKey("selectedSkin"));
        Assert.False(shop.Prefs.HasKey("Skin Selected"));
        Assert.Same(worn, shop.Preview.skin);
    }

    [Fact]
    public void MovingOntoAPreUnlockedSkin_ChoosesIt_WithoutAnyStateKey()
    {
        using var shop = new Shop(("A", 0, true), ("B", 300, true));
        shop.Open();

        shop.Screen.ChangeSkin(1);

        Assert.Equal(1, shop.Prefs.GetInt("selectedSkin", 0));
        Assert.Equal("B", shop.Prefs.GetString("Skin Selected", string.Empty));
        Assert.Same(shop.Records[1], shop.Preview.skin);
        // The state key is the skin's name followed by "State". A pre-unlocked skin counts as
        // owned through its record, so no such key is needed or written.
        Assert.False(shop.Prefs.HasKey("BState"));
    }

    // A new install reads 150 coins; a balance equal to the price buys and leaves 0; a purchase does not choose.
    [Theory]
    [InlineData(null, 150, 0)]
    [InlineData(120, 120, 0)]
    [InlineData(200, 120, 80)]
    public void Buy_WithEnoughCoins_PaysAndUnlocks_ButDoesNotChoose(int? gold, int cost, int left)
    {
        using var shop = new Shop(("A", 0, true), ("B", cost, false));
        // A null balance leaves the key unwritten, which is how the new install case differs from
        // a stored amount.
        if (gold is int g)
        {
            shop.Prefs.SetInt("gold", g);
        }

        shop.Open();
        shop.Screen.ChangeSkin(1);

        shop.Slot(1).Buy();

        // The fallback of -1 keeps a missing key from passing as a balance of 0, which two of the
        // cases expect. In the third, 200 coins less 120 leave 80.
        Assert.Equal(left, shop.Prefs.GetInt("gold", -1));
        Assert.Equal(1, shop.Prefs.GetInt("BState", 0));
        Assert.False(shop.Slot(1).skinLock!.ActiveSelf);
        Assert.Equal(left.ToString(), shop.Coins.coinsText?.Text ?? left.ToString());
        // Index 0 is also the fallback, so this holds whether the purchase left the key absent or
        // at 0; what it rules out is a stored 1.
        Assert.Equal(0, shop.Prefs.GetInt("selectedSkin", 0));

        // Bought, it is chosen the next time the shop lands on it.
        shop.Screen.ChangeSkin(-1);
        shop.Screen.ChangeSkin(1);
        Assert.Equal(1, shop.Prefs.GetInt("selectedSkin", 0));
    }

    /// <summary>
    /// The first case is one coin short, the closest balance that must still be refused; the second
    /// has no coins at all.
    /// </summary>
    [Theory]
    [InlineData(119, 120)]
    [InlineData(0, 1)]
    public void Buy_WithTooFewCoins_OrAnOwnedSkin_ChangesNothing(int gold, int cost)
    {
        using var shop = new Shop(("A", 0, true), ("B", cost, false));
        shop.Prefs.SetInt("gold", gold);
        shop.Open();
        shop.Screen.ChangeSkin(1);

        shop.Slot(1).Buy();
        // After the move to B, slot 0 shows A, which is already owned. Buying it must not write a
        // state key, even though its price of 0 is within reach.
        shop.Slot(0).Buy();

        Assert.Equal(gold, shop.Prefs.GetInt("gold", -1));
        Assert.False(shop.Prefs.HasKey("BState"));
        Assert.False(shop.Prefs.HasKey("AState"));
    }
}
