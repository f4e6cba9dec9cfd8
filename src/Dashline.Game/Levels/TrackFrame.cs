using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>
/// The across-track measures of a level: where the track's middle lies relative to the course centre line, how
/// wide it is and how wide one lane is. Lanes given by offset decide them; explicit lanes fall back to two units.
/// </summary>
public sealed class TrackFrame
{
    private const float DefaultLaneWidth = 2f;

    private TrackFrame(float centreOffset, float halfWidth, float laneWidth)
    {
        CentreOffset = centreOffset;
        HalfWidth = halfWidth;
        LaneWidth = laneWidth;
    }

    /// <summary>Sideways shift of the track's middle from the course centre line.</summary>
    public float CentreOffset { get; }

    /// <summary>Half the platform width, margins included.</summary>
    public float HalfWidth { get; }

    /// <summary>Width of one lane stripe.</summary>
    public float LaneWidth { get; }

    /// <summary>The frame of <paramref name="level"/>.</summary>
    public static TrackFrame Of(LevelFile level)
    {
        var offsets = new List<float>();
        foreach (var lane in level.Lanes)
        {
            if (lane.Offset is float o)
            {
                offsets.Add(o);
            }
        }

        if (offsets.Count == 0)
        {
            return new TrackFrame(0f, (DefaultLaneWidth * 1.5f) + level.Track.Margin, DefaultLaneWidth);
        }

        offsets.Sort();
        float laneWidth = float.MaxValue;
        for (int i = 1; i < offsets.Count; i++)
        {
            float d = offsets[i] - offsets[i - 1];
            if (d > 0.01f)
            {
                laneWidth = MathF.Min(laneWidth, d);
            }
        }

        if (laneWidth == float.MaxValue)
        {
            laneWidth = DefaultLaneWidth;
        }

        float min = offsets[0];
        float max = offsets[^1];
        return new TrackFrame((min + max) * 0.5f, ((max - min) * 0.5f) + (laneWidth * 0.5f) + level.Track.Margin, laneWidth);
    }
}
