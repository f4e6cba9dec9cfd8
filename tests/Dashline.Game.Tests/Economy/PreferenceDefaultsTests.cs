using Dashline.Engine.Animation;
using Dashline.Engine.UI;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Economy;

/// <summary>A new install (no key stored): every reading site of a race uses the default of its own site.</summary>
public sealed class PreferenceDefaultsTests
{
    [Fact]
    public void NewInstall_EverySiteOfARaceReadsItsOwnDefault_AndNothingIsWrittenByReading()
    {
        using var t = new LevelTestWorld("lvl01.json");
        for (int i = 0; i < 10; i++)
        {
            t.World.Frame(1f / 60f);
        }

        var gm = GameManager.instance!;
        var player = gm.players[0];

        // "gold" 150 at the coin counter.
        Assert.Equal("150", t.World.FindObjectOfType<UICoinsDisplay>()!.coinsText!.Text);

        // "playerLevel" 1 and "levelsCompleted" 0 at the level bar: level 1, next 2, one segment, empty.
        var bar = t.World.FindObjectOfType<UIProgressBar>()!;
        Assert.Equal(("1", "2", 1, 0f), (bar.currentLevelText!.Text, bar.nextLevelText!.Text, bar.Segments, bar.fillImage!.FillAmount));

        // "playerName" and every "Enemy<n>Name" "New Player" ("selectedCharacter" 6 is the race manager's own test).
        Assert.All(gm.players, r => Assert.Equal("New Player", r.Name));

        // "selectedSkin" 0: the player's runner wears the first skin record, which is owned from the start.
        var skin = player.GetComponent<CharacterSkin>()!.skin!;
        Assert.Equal(SkinRecords.Read(TempAssets.Shipped, new Dashline.Engine.Logging.MemoryLog())[0].name, skin.name);
        Assert.True(skin.isPreUnlocked);

        // The toggles' keys ("Music", "Effects") 1: both on, their mixer parameters at 0 dB.
        foreach (var toggle in t.World.FindObjectsOfType<UISettings>())
        {
            Assert.True(toggle.isActive, toggle.settingName);
            Assert.True(GameAudio.Mixer.GetFloat(toggle.settingName, out float db));
            Assert.Equal(0f, db);
        }

        // "FacebookUserId" "": not logged in, the default picture stays.
        var picture = t.World.FindObjectOfType<UICoinsDisplay>()!.profileImage!;
        Assert.Equal(GameIcons.DefaultProfile, picture.Picture!.Name);

        // "selectedDance" 0 when the player's runner dances.
        player.GetComponent<CharacterController>()!.Dance();
        Assert.Equal(0, player.GetComponent<Animator>()!.GetInteger("AnimationType"));

        string[] keys =
        {
            "gold", "playerLevel", "levelsCompleted", "noAds", "selectedSkin", "Skin Selected", "selectedDance", "selectedCharacter",
            "FacebookUserId", "facebookusername", "playerName", "Enemy1Name", "Enemy2Name", "Enemy3Name", "Music", "Effects",
        };
        Assert.All(keys, k => Assert.False(t.Prefs.HasKey(k), k));
    }
}
