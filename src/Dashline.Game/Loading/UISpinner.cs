using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// A waiting indicator: a ring of dots with a bright head that runs round it, the dots behind it fading out.
/// Runs on real time, so it keeps turning while the game's clock stands still. Allocates nothing per frame.
/// </summary>
public sealed class UISpinner : Component
{
    /// <summary>The dots, in order round the ring.</summary>
    public List<UiImage> dots = new();

    /// <summary>Turns per second.</summary>
    public float turnsPerSecond = 1.1f;

    /// <summary>The dots' colour (their alpha is the spinner's).</summary>
    public Color color = Color.White;

    /// <summary>How bright the dimmest dot is, 0 to 1.</summary>
    public float minimum = 0.18f;

    /// <inheritdoc />
    protected override void Update()
    {
        // The dots are only drawn: a world that is never drawn leaves them as they are.
        int n = dots.Count;
        if (n == 0 || World.Headless)
        {
            return;
        }

        float head = (float)(Time.UnscaledTime * turnsPerSecond % 1.0) * n;
        for (int i = 0; i < n; i++)
        {
            // How far behind the head this dot is, in dots (0 = the head itself).
            float behind = (head - i + n) % n;
            float glow = MathF.Max(minimum, 1f - (behind / n * 1.4f));
            dots[i].Color = new Color(color.R, color.G, color.B, color.A * glow);
        }
    }
}
