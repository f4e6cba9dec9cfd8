namespace Dashline.Engine.Animation;

/// <summary>One clip of a 1D blend, placed at <see cref="Threshold"/> of the blend parameter.</summary>
public readonly record struct BlendMotion(float Threshold, AnimationClip Clip);
