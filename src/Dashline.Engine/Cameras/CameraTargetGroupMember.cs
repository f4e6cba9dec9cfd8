using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>One member of a <see cref="CameraTargetGroup"/>.</summary>
/// <param name="Target">The member's transform.</param>
/// <param name="Weight">How strongly it pulls the centre; 0 leaves it out.</param>
/// <param name="Radius">Its own size in metres, added to the group's bounding radius.</param>
public readonly record struct CameraTargetGroupMember(Transform Target, float Weight, float Radius);
