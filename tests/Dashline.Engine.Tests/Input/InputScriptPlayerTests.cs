/*
 * Plays input scripts against a world with a canvas, stepped at 60 frames per second, and checks
 * when clicks, holds, key taps and quitting take effect. Stage installs the script player, makes
 * buttons that note the time of each click, and steps the frames. The tests then compare the noted
 * times with those in the script, where a plus sign counts from the end of the action before.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.Input;

public class InputScriptPlayerTests
{
    private const float Dt = 1f / 60f;

    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// Log has an initialiser, which runs before this body, so the world receives a ready log.
        /// The player is installed before any button exists, so scripts can name buttons that are
        /// created later.
        /// </summary>
        public Stage(string script)
        {
            World = new World(log: Log);
            Player = InputScriptPlayer.Install(World, InputScript.Parse(script));
            Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        }

        public MemoryLog Log { get; } = new();

        public World World { get; }

        public InputScriptPlayer Player { get; }

        public Canvas Canvas { get; }

        public UiButton Button(string name, Vector2 anchor, List<double> clicks)
        {
            var o = World.CreateObject(name, Canvas.Transform);
            o.AddComponent<UiRect>().SetPoint(anchor, new Vector2(300, 120));
            var b = o.AddComponent<UiButton>();
            b.Clicked += () => clicks.Add(World.Time.UnscaledTime);
            return b;
        }

        public void RunFor(double seconds)
        {
            // Rounding matters because the float 1/60 is slightly too large: 3 seconds divided by
            // it gives just under 180, which truncation would turn into 179 frames.
            int frames = (int)Math.Round(seconds / Dt);
            for (int i = 0; i < frames; i++)
            {
                World.Input.BeginFrame();
                World.Frame(Dt);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Click_PressesAtTheButtonsCentreWhenDue_AndReleasesTheNextFrame()
    {
        using var stage = new Stage("0.5 click Go\n+1 click Go");
        var clicks = new List<double>();
        stage.Button("Go", new Vector2(0.2f, 0.8f), clicks);
        // Its clicks go to a list nobody reads; a press landing here would leave the first
        // button's count short.
        stage.Button("Elsewhere", new Vector2(0.5f, 0.5f), new List<double>());

        stage.RunFor(3);

        // Pressed in the frame at 0.5 s and clicked on the release a frame later; the second is pressed one second
        // after the first click and clicks a frame after that.
        Assert.Equal(2, clicks.Count);
        Assert.Equal(0.5 + Dt, clicks[0], 3);
        Assert.Equal(clicks[0] + 1.0 + Dt, clicks[1], 3);
        Assert.True(stage.Player.Finished);
    }

    [Fact]
    public void Click_WaitsWhileTheButtonIsCoveredOrHidden_ThenClicksIt()
    {
        // Quit follows the click with no delay, so QuitRequested tells whether the script has got
        // past the click.
        using var stage = new Stage("0 click Go\n+0 quit");
        var clicks = new List<double>();
        var button = stage.Button("Go", new Vector2(0.5f, 0.5f), clicks);
        button.Object.SetActive(false);
        var cover = stage.World.CreateObject("Curtain", stage.Canvas.Transform);
        cover.AddComponent<UiRect>().Stretch();
        // The cover is fully transparent yet must still block the click, as it is stretched over
        // the canvas and created after the button.
        cover.AddComponent<UiImage>().Color = Dashline.Engine.Rendering.Color.Clear;

        stage.RunFor(1);
        button.Object.SetActive(true);
        stage.RunFor(1);
        Assert.Empty(clicks);
        Assert.False(stage.World.QuitRequested);

        cover.SetActive(false);
        stage.RunFor(0.1);
        Assert.Single(clicks);
        Assert.True(stage.World.QuitRequested);
    }

    [Fact]
    public void Click_GivesUpAfterTheTimeout_WithALogLine_AndGoesOn()
    {
        using var stage = new Stage("1 click Missing\n+0 quit");
        // The click falls due at 1 s, so its timeout ends at 1 + ClickTimeoutSeconds. This run
        // stops half a second before that and the next one passes it by half a second.
        stage.RunFor(InputScriptPlayer.ClickTimeoutSeconds + 0.5);
        Assert.False(stage.World.QuitRequested);
        stage.RunFor(1);
        Assert.True(stage.World.QuitRequested);
        Assert.Contains(stage.Log.Lines, l => l.Contains("no button 'Missing' could be clicked", StringComparison.Ordinal));
    }

    [Fact]
    public void HoldAndRelease_HoldAPointerAreaForTheScriptedTime_AndKeyTapsLastOneFrame()
    {
        using var stage = new Stage("1 hold\n+2 release\n+1 key Enter");
        var area = stage.World.CreateObject("Area", stage.Canvas.Transform);
        area.AddComponent<UiRect>().Stretch();
        var held = new List<(bool Held, double At)>();
        area.AddComponent<UiPointerArea>().PressChanged += h => held.Add((h, stage.World.Time.UnscaledTime));
        int enterFrames = 0;
        // Steps the frames by hand instead of calling RunFor, because the key has to be sampled
        // after each one. The 300 frames last 5 s, and the script ends at 1 + 2 + 1 = 4 s.
        for (int i = 0; i < 300; i++)
        {
            stage.World.Input.BeginFrame();
            stage.World.Frame(Dt);
            enterFrames += stage.World.Input.IsKeyDown(Key.Enter) ? 1 : 0;
        }

        Assert.Equal(2, held.Count);
        Assert.True(held[0].Held);
        Assert.Equal(1.0, held[0].At, 3);
        Assert.False(held[1].Held);
        // The release is due two seconds after the hold at 1 s.
        Assert.Equal(3.0, held[1].At, 3);
        Assert.Equal(1, enterFrames);
    }
}
