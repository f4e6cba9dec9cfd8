/*
 * Checks that a pause freezes a race without changing how it goes on, that keys and gamepad
 * buttons work the menus, and that sound settings reach both the preference store and the mixer.
 * The nested Race loads a seeded level, adds the scene hooks and steps the world at a chosen frame
 * rate. Tests let it run for some seconds, send input through Tap or Press, and then read the
 * menu, the UI's selection, the preferences, the time scale or a Snapshot.
 */
using Dashline.Engine.Input;
using Dashline.Engine.UI;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

/// <summary>The pause menu of a level and the settings screen it opens, driven by keys alone.</summary>
public sealed class PauseMenuTests
{
    /// <summary>
    /// With the seed fixed and autoplay on, the runner needs no input. Two races at the same frame
    /// rate therefore differ only in what the test does to them.
    /// </summary>
    private sealed class Race : IDisposable
    {
        public Race(int fps = 60)
        {
            Fps = fps;
            Level = new LevelTestWorld("lvl02.json", seed: 4);
            RaceSceneHooks.AddTo(Level.World, autoplay: true);
        }

        public LevelTestWorld Level { get; }

        public int Fps { get; }

        /// <summary>
        /// Inactive objects are included so that the menu is found while it is closed too.
        /// </summary>
        public PauseMenu Menu => Level.World.FindObjectOfType<PauseMenu>(includeInactive: true)!;

        public CharacterController Player => GameManager.instance!.players[0].GetComponent<CharacterController>()!;

        public void Seconds(double seconds)
        {
            // Rounded rather than truncated, so a remainder such as 3.9999 s at 60 frames per
            // second still gives 240 frames and not 239.
            int frames = (int)Math.Round(seconds * Fps);
            for (int i = 0; i < frames; i++)
            {
                Frame();
            }
        }

        /// <summary>
        /// Press and release fall in separate frames, so a tap takes two frames, and the race moves
        /// on during them unless it is paused.
        /// </summary>
        public void Tap(Key key)
        {
            Frame(key, true);
            Frame(key, false);
        }

        public void Press(GamepadButton button)
        {
            var input = Level.World.Input;
            // The input frame has to be opened before the button is set, and the world frame run
            // after it, so that the game sees the change in that frame.
            input.BeginFrame();
            input.SetButton(button, true);
            Level.World.Frame(1f / Fps);
            input.BeginFrame();
            input.SetButton(button, false);
            Level.World.Frame(1f / Fps);
        }

        /// <summary>
        /// Without a key this just lets one frame pass; with one, that key's state changes before
        /// the world runs.
        /// </summary>
        public void Frame(Key? key = null, bool down = false)
        {
            var input = Level.World.Input;
            input.BeginFrame();
            if (key is Key k)
            {
                input.SetKey(k, down);
            }

            Level.World.Frame(1f / Fps);
        }

        /// <summary>
        /// The distances are copied into a new array, so frames that run later don't alter a
        /// snapshot already taken.
        /// </summary>
        public (double Time, long Steps, float[] Distances) Snapshot() =>
            (Level.World.Time.Time, Level.World.Time.FixedStepCount,
             GameManager.instance!.players.Select(p => p.GetComponent<CharacterController>()!.distanceTravelled).ToArray());

        public void Dispose() => Level.Dispose();
    }

    // Two races of the same seed: one paused for a while in the middle, one not. While paused nothing moves and the
    // clock stands; once resumed the paused race is, game second for game second, the race that never paused.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Pause_StopsTheClockAndTheRunners_AndResumeGoesOnExactly(int fps)
    {
        using var straight = new Race(fps);
        using var paused = new Race(fps);
        straight.Seconds(9);
        paused.Seconds(5);

        paused.Tap(Key.Escape);
        Assert.True(paused.Menu.IsOpen);
        var atPause = paused.Snapshot();
        paused.Seconds(3);
        var later = paused.Snapshot();
        // Exact equality is right here: while paused, not even a rounding error may be added to
        // the clock.
        Assert.Equal(atPause.Time, later.Time);
        Assert.Equal(atPause.Steps, later.Steps);
        Assert.Equal(atPause.Distances, later.Distances);

        paused.Tap(Key.Escape);
        Assert.False(paused.Menu.IsOpen);
        // The time left is read from the race's own clock, so the frames that the taps let through
        // needn't be counted.
        paused.Seconds(9 - paused.Level.World.Time.Time);

        var a = straight.Snapshot();
        var b = paused.Snapshot();
        // The clock is compared to 6 decimals, but fixed steps and distances must match exactly.
        Assert.Equal(a.Time, b.Time, 6);
        Assert.Equal(a.Steps, b.Steps);
        Assert.Equal(a.Distances, b.Distances);
        // Guards against a hollow pass in which neither race ever got going.
        Assert.True(a.Distances[0] > 10f);
    }

    [Fact]
    public void KeysAlone_OpenTheSettings_ChangeAVolume_ComeBack_AndResume()
    {
        using var race = new Race();
        race.Seconds(4);
        var ui = UiSystem.Of(race.Level.World);

        race.Tap(Key.Escape);
        Assert.Equal(PauseMenu.ResumeButton, ui.Selected!.Object.Name);
        Assert.True(ui.NavigationActive);

        // One button lies between Resume and Settings, hence two steps down here and two up again
        // at the end.
        race.Tap(Key.Down);
        race.Tap(Key.Down);
        Assert.Equal(PauseMenu.SettingsButton, ui.Selected!.Object.Name);
        race.Tap(Key.Enter);
        var settings = race.Menu.settings!;
        Assert.True(settings.IsOpen);
        Assert.Same(settings.musicToggle, ui.Selected);

        // Music's volume is the control right of its switch; three steps of 5 down.
        race.Tap(Key.Right);
        Assert.Same(settings.musicVolume, ui.Selected);
        race.Tap(Key.Left);
        race.Tap(Key.Left);
        race.Tap(Key.Left);
        // The fallback is 100, so reading 85 proves that the change was written to the store.
        Assert.Equal(85, race.Level.Prefs.GetInt("MusicVolume", 100));
        Assert.Equal("85%", settings.musicValue!.Text);

        // Esc closes the settings only; the pause menu is still there, back on Settings.
        race.Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(race.Menu.IsOpen);
        Assert.Equal(PauseMenu.SettingsButton, ui.Selected!.Object.Name);

        race.Tap(Key.Up);
        race.Tap(Key.Up);
        race.Tap(Key.Enter);
        Assert.False(race.Menu.IsOpen);
        Assert.Equal(1f, race.Level.World.Time.TimeScale);
    }

    [Fact]
    public void SettingsKeptInTheStore_ShowNextTime_AndReachTheMixer()
    {
        using var race = new Race();
        // Values are put straight under their keys before the first frame, as an earlier session
        // would have left them.
        race.Level.Prefs.SetInt("EffectsVolume", 40);
        race.Level.Prefs.SetInt("Music", 0);
        race.Level.Prefs.SetInt("window.fpsCap", 144);
        race.Seconds(1);

        race.Menu.Pause();
        race.Menu.OpenSettings();
        var s = race.Menu.settings!;

        Assert.Equal((false, true), (s.musicToggle!.IsOn, s.effectsToggle!.IsOn));
        Assert.Equal(40f, s.effectsVolume!.Value);
        Assert.Equal("144 FPS", s.frameCapValue!.Text);

        s.effectsVolume.StepBy(2);
        s.musicToggle.IsOn = true;
        // Two steps of 5 take the volume from 40 to 50, and both changes are in the store at once,
        // with no save step.
        Assert.Equal((1, 50), (race.Level.Prefs.GetInt("Music", 0), race.Level.Prefs.GetInt("EffectsVolume", 0)));
        Assert.True(GameAudio.Mixer.GetFloat("Effects", out float db));
        Assert.Equal(SoundSettings.Decibels(true, 50), db, 3);
    }

    /// <summary>
    /// The levels follow 20 · log10(volume / 100): 50 gives −6.0206 dB and 1 gives −40 dB. Zero has
    /// no logarithm, so it takes the floor of −80 dB, as does a channel that is switched off.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 0f)]
    [InlineData(true, 50, -6.0206f)]
    [InlineData(true, 1, -40f)]
    [InlineData(true, 0, -80f)]
    [InlineData(false, 100, -80f)]
    public void ChannelLevel_FollowsTheVolume_AndIsSilentOffOrAtZero(bool on, int volume, float decibels)
    {
        Assert.Equal(decibels, SoundSettings.Decibels(on, volume), 3);
    }

    [Fact]
    public void OnceTheRaceIsOver_EscNoLongerPauses()
    {
        using var race = new Race();
        race.Seconds(4);
        var gm = GameManager.instance!;
        gm.PlayerArrived(gm.players[1]);
        gm.PlayerArrived(gm.players[1]);
        // Confirms that the race has ended, or the Esc check below would prove nothing.
        Assert.True(gm.IsOver);

        race.Tap(Key.Escape);

        Assert.False(race.Menu.IsOpen);
        Assert.Equal(1f, race.Level.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(GamepadButton.Start)]
    [InlineData(GamepadButton.B)]
    public void Gamepad_StartPauses_AndStartOrBResume(GamepadButton resume)
    {
        using var race = new Race();
        race.Seconds(4);

        // B is first pressed with the menu closed, where it must do nothing; it is a way back, not
        // a way to pause.
        race.Press(GamepadButton.B);
        Assert.False(race.Menu.IsOpen);
        race.Press(GamepadButton.Start);
        Assert.True(race.Menu.IsOpen);
        Assert.Equal(0f, race.Level.World.Time.TimeScale);

        race.Press(resume);
        Assert.False(race.Menu.IsOpen);
        Assert.Equal(1f, race.Level.World.Time.TimeScale);
    }
}
