/*
 * Checks how UiRect anchors, offsets, pivots and scales become pixel rectangles on screen, with
 * canvas scaling, scene changes and window resizes in play. Most tests describe elements in canvas
 * units, run a frame through UiHarness and compare the resulting ScreenRect. Layout y counts up
 * from the parent's bottom while screen y counts down from the window's top, so expected values
 * subtract from the height. The last tests cover easing curves and a tween that moves a rectangle.
 */
using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Compares within a hundredth of a pixel, because scaled sizes such as 400 × 2/3 aren't exact
    /// in floating point.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        const float tolerance = 0.01f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Anchors_PlaceCornerPanelsStretchedBarsAndChildren_AtEveryWindowSize(int w, int h)
    {
        using var ui = new UiHarness(w, h);

        // Top-right panel 400 x 200, 40 px in from both edges.
        var panel = ui.Rect("Panel");
        // Anchor and pivot are both the top-right corner, so the offset runs inwards from there.
        // The left edge is then 40 + 400 = 440 units from the window's right side.
        panel.SetPoint(new Vector2(1, 1), new Vector2(400, 200), pivot: new Vector2(1, 1), position: new Vector2(-40, -40));

        // Bottom bar across the width, 20 px side margins, 10 px up, 100 px tall.
        var bar = ui.Rect("Bar");
        // The arguments are the two anchors and then the offsets from them. Left and right are
        // inset by 20, and the bar spans 10 to 110 above the bottom edge, 100 tall.
        bar.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(20, 10), new Vector2(-20, 110));

        // A 100 x 50 label centred in the panel.
        var label = ui.Rect("Label", panel.Transform);
        label.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(100, 50));

        ui.Step();

        // The default scale is the geometric mean of the width and height ratios to 1920 × 1080.
        // At 800 × 600 these are 0.417 and 0.556, giving about 0.481.
        float s = MathF.Sqrt(w / 1920f * (h / 1080f));
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        AssertRect(new ScreenRect(w - (440 * s), 40 * s, 400 * s, 200 * s), panel.ScreenRect);
        AssertRect(new ScreenRect(20 * s, h - (110 * s), w - (40 * s), 100 * s), bar.ScreenRect);
        Assert.Equal(panel.ScreenRect.Center.X, label.ScreenRect.Center.X, 2);
        Assert.Equal(panel.ScreenRect.Center.Y, label.ScreenRect.Center.Y, 2);
        Assert.Equal(100 * s, label.ScreenRect.Width, 2);
    }

    /// <summary>
    /// At 800 × 600 the width ratio 0.417 is below the height ratio 0.556 and wins. The tall 1080 ×
    /// 1920 window is also limited by its width, at 0.5625.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(800, 600, 800f / 1920f)]
    [InlineData(1080, 1920, 1080f / 1920f)]
    public void ShrinkToFit_UsesTheSmallerRatio(int w, int h, float expected)
    {
        using var ui = new UiHarness(w, h);
        ui.Canvas.ScaleMode = CanvasScaleMode.ShrinkToFit;

        ui.Step();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void PointAnchors_PutThePivotAtThatFractionOfTheParent()
    {
        using var ui = new UiHarness(1920, 1080);
        var strip = ui.Rect("HUD");
        // With anchors at opposite corners and zero offsets the strip covers its parent, so the
        // tracker's fractions are fractions of the window: (768, 756) on screen.
        strip.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var tracker = ui.Rect("Tracker", strip.Transform);
        // Equal anchors make a point, and SizeDelta is then the whole size. The pivot is left at
        // its default, and the test reads the rectangle's centre there.
        tracker.AnchorMin = tracker.AnchorMax = new Vector2(0.4f, 0.3f);
        tracker.AnchoredPosition = Vector2.Zero;
        tracker.SizeDelta = new Vector2(60, 60);

        ui.Step();

        // Layout y counts up from the bottom; the screen rectangle counts down from the top.
        Assert.Equal(0.4f * 1920f, tracker.ScreenRect.Center.X, 2);
        Assert.Equal(1080f - (0.3f * 1080f), tracker.ScreenRect.Center.Y, 2);
    }

    [Fact]
    public void Scale_GrowsAboutThePivotAndCarriesTheChildren()
    {
        using var ui = new UiHarness(1920, 1080);
        var box = ui.Rect("Box");
        // The box covers 100 to 200 on both axes. Scaled by 2 about its bottom-left pivot it
        // covers 100 to 300, so its top is at 1080 - 300 on screen.
        box.SetPoint(new Vector2(0, 0), new Vector2(100, 100), pivot: Vector2.Zero, position: new Vector2(100, 100));
        var child = ui.Rect("Child", box.Transform);
        // Pinned to the box's top-right corner, the child doubles to 20 × 20 and ends at x = 300,
        // so it starts at 280.
        child.SetPoint(new Vector2(1, 1), new Vector2(10, 10), pivot: new Vector2(1, 1));
        box.Scale = new Vector2(2, 2);

        ui.Step();

        AssertRect(new ScreenRect(100, 1080 - 300, 200, 200), box.ScreenRect);
        AssertRect(new ScreenRect(280, 1080 - 300, 20, 20), child.ScreenRect);
        Assert.Equal(new Vector2(2, 2), child.ElementScale);
    }

    [Fact]
    public void AnchoredPositionAndSizeDelta_AreAViewOfTheOffsets()
    {
        using var ui = new UiHarness();
        var r = ui.Rect("R");
        // With the pivot at the top left, the position (10, -20) is that corner. The 300 × 80 size
        // then extends right to 310 and down to -100. No frame is needed, as the offsets follow
        // the setters directly.
        r.Pivot = new Vector2(0, 1);
        r.SizeDelta = new Vector2(300, 80);
        r.AnchoredPosition = new Vector2(10, -20);

        Assert.Equal(new Vector2(10, -100), r.OffsetMin);
        Assert.Equal(new Vector2(310, -20), r.OffsetMax);
        Assert.Equal(new Vector2(300, 80), r.SizeDelta);
    }

    [Fact]
    public void ObjectsWithoutARect_PassTheParentsRectangleThrough_AndInactiveOnesAreLeftOut()
    {
        using var ui = new UiHarness(1280, 720);
        // The group has a transform but no UiRect, so a stretched child has to measure itself
        // against the canvas through it.
        var group = ui.World.CreateObject("Group", ui.Canvas.Transform);
        var full = ui.Rect("Full", group.Transform);
        full.Stretch();
        var hidden = ui.Rect("Hidden");
        hidden.Object.SetActive(false);

        ui.Step();

        AssertRect(new ScreenRect(0, 0, 1280, 720), full.ScreenRect);
        Assert.DoesNotContain(hidden, ui.Ui.DrawList);
        Assert.Contains(full, ui.Ui.DrawList);
    }

    [Fact]
    public void ASceneLoadedAtTheEndOfAFrame_IsLaidOutBeforeThatFrameIsDrawn()
    {
        using var world = new World();
        world.Scenes.Add("first", w => Curtain(w, "First Curtain"));
        world.Scenes.Add("second", w => Curtain(w, "Second Curtain"));
        world.LoadSceneNow(0);
        world.Frame(1f / 60f);

        // LoadScene only asks for the change, which happens at the end of the next frame, after
        // the ordinary frame work. The new scene therefore has to be laid out within that same
        // frame. LoadSceneNow above takes effect at once.
        world.LoadScene(1);
        world.Frame(1f / 60f);

        // What the painter draws after this frame: the new scene's curtain, covering the window.
        var drawn = UiSystem.Of(world).DrawList.Where(r => !r.IsDestroyed).ToList();
        var curtain = Assert.Single(drawn, r => r.Object.Name == "Second Curtain");
        // The test sets no window size, so 1280 × 720 is what a new world starts with.
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), curtain.ScreenRect);
        Assert.DoesNotContain(drawn, r => r.Object.Name == "First Curtain");

        static void Curtain(World w, string name)
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var o = w.CreateObject(name, canvas.Transform);
            o.AddComponent<UiRect>().Stretch();
            o.AddComponent<UiImage>();
        }
    }

    [Fact]
    public void WindowResize_IsPickedUpOnTheNextFrame()
    {
        using var ui = new UiHarness(1920, 1080);
        var r = ui.Rect("R");
        r.Stretch(10);
        ui.Step();

        // Half the width and half the height give a scale of 0.5, so the 10-unit margin becomes 5
        // pixels and the rectangle 950 × 530.
        ui.Input.WindowWidth = 960;
        ui.Input.WindowHeight = 540;
        ui.Step();

        AssertRect(new ScreenRect(5, 5, 950, 530), r.ScreenRect);
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.OutQuad)]
    [InlineData(EaseType.InOutCubic)]
    [InlineData(EaseType.OutBack)]
    [InlineData(EaseType.OutElastic)]
    [InlineData(EaseType.OutBounce)]
    [InlineData(EaseType.SmoothStep)]
    public void Ease_StartsAtZeroAndEndsAtOne(EaseType type)
    {
        Assert.Equal(0f, Ease.Evaluate(type, 0f), 4);
        Assert.Equal(1f, Ease.Evaluate(type, 1f), 4);
        // Time past the end must hold the final value. Curves that overshoot on the way, such as
        // OutBack, also have to settle at 1.
        Assert.Equal(1f, Ease.Evaluate(type, 7f), 4);
    }

    [Fact]
    public void Tween_SlidesAPanelAndEndsExactlyOnTarget()
    {
        using var ui = new UiHarness();
        var panel = ui.Rect("Panel");
        panel.AnchoredPosition = new Vector2(-800, 0);
        // The sequence is started from a component, so the panel gets an image to host it.
        var host = panel.Object.AddComponent<UiImage>();
        host.StartSequence(UiTween.Move(panel, Vector2.Zero, 0.5f));

        // The slide lasts 0.5 s, or 30 frames. After 15 it must be strictly between the ends, and
        // 20 more carry it past its finish.
        ui.Steps(15);
        Assert.InRange(panel.AnchoredPosition.X, -799f, -1f);
        ui.Steps(20);

        // Exact equality, not a tolerance: the last update has to put the panel on the target
        // rather than near it.
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
    }
}
