using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// A loading bar: <see cref="fillImage"/>'s fill eases toward <see cref="progress"/> (0 to 1) and never goes back,
/// so what has been shown as done stays done. Runs on real time.
/// </summary>
public sealed class UILoadingFill : Component
{
    /// <summary>The bar whose fill amount shows the progress.</summary>
    public UiImage? fillImage;

    /// <summary>How much of the work is done, 0 to 1.</summary>
    public float progress;

    /// <summary>How fast the bar catches up, per second.</summary>
    public float catchUp = 12f;

    /// <summary>Puts the bar at <paramref name="value"/> at once (a new scene continuing where the last left off).</summary>
    public void Snap(float value)
    {
        progress = Math.Clamp(value, 0f, 1f);
        if (fillImage is not null)
        {
            fillImage.FillAmount = progress;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (fillImage is null)
        {
            return;
        }

        float target = Math.Clamp(progress, 0f, 1f);
        float current = fillImage.FillAmount;
        if (target > current)
        {
            float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * catchUp);
            fillImage.FillAmount = target - current < 0.002f ? target : current + ((target - current) * k);
        }
    }
}
