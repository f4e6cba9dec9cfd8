using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>A waiting indicator: its dots brighten one after the other, a round every <see cref="period"/> seconds.</summary>
public sealed class WaitingDots : Component
{
    /// <summary>The dots, in order.</summary>
    public UiImage[] dots = Array.Empty<UiImage>();

    /// <summary>Seconds for one round over all dots.</summary>
    public float period = 0.9f;

    /// <inheritdoc />
    protected override void Update()
    {
        float phase = (float)(Time.UnscaledTime % period) / period;
        for (int i = 0; i < dots.Length; i++)
        {
            // Each dot peaks a share of the round after the one before it.
            float d = MathF.Abs(phase - ((i + 0.5f) / dots.Length));
            float glow = MathF.Max(0f, 1f - (MathF.Min(d, 1f - d) * dots.Length));
            var c = dots[i].Color;
            dots[i].Color = new Dashline.Engine.Rendering.Color(c.R, c.G, c.B, 0.3f + (0.7f * glow));
        }
    }
}
