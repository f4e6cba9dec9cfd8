using Dashline.Engine.Paths;
using Dashline.Engine.Scenes;

/// <summary>
/// Lays the camera event triggers of a level along <see cref="path"/>, one per entry of <see cref="pathEvents"/>.
/// In the running game it only hands each trigger the camera angle of its entry (at creation), so the list's
/// angles override those stored on the trigger objects. The authoring pass (<see cref="OnValidate"/>, run by the
/// <c>bake-events</c> command through <see cref="PathEventBaker"/>) creates missing triggers and puts existing ones
/// on the path.
/// </summary>
public sealed class PathEvents : Component
{
    /// <summary>The path along which the triggers are laid (usually the level's "Event Path").</summary>
    public SplinePath? path;

    /// <summary>The template of every event trigger: an object carrying an <see cref="EventTrigger"/> and a trigger volume.</summary>
    public Template? eventTriggerTemplate;

    /// <summary>One entry per event trigger, in list order.</summary>
    public PathEvent[] pathEvents = [];

    /// <summary>One camera event on the path.</summary>
    public sealed class PathEvent
    {
        /// <summary>Distance along the path from its start, in world units; distances beyond the length wrap round.</summary>
        public float distance;

        /// <summary>The trigger created for this entry; null until the authoring pass creates it.</summary>
        public SceneObject? eventTrigger;

        /// <summary>The angle this trigger switches to.</summary>
        public CameraController.CameraAngle cameraAngle;
    }

    /// <summary>What one authoring pass did.</summary>
    /// <param name="Created">Triggers created (under this object, at the template's local placement, not yet on the path).</param>
    /// <param name="Placed">Existing triggers moved onto the path.</param>
    public readonly record struct ValidationResult(int Created, int Placed);

    /// <inheritdoc />
    protected override void Awake()
    {
        for (int i = 0; i < pathEvents.Length; i++)
        {
            var entry = pathEvents[i];
            var trigger = entry?.eventTrigger?.GetComponent<EventTrigger>();
            if (trigger is not null)
            {
                trigger.cameraAngle = entry!.cameraAngle;
            }
        }
    }

    /// <summary>
    /// The authoring pass, for each entry in order: an entry without a trigger gets a copy of
    /// <see cref="eventTriggerTemplate"/> as a child of this object (keeping the template's local placement) with the
    /// entry's angle, and is not placed in this pass; an entry with a trigger has it put at the world point and
    /// rotation of <see cref="path"/> at its distance, looping. Run it twice to create and place new entries.
    /// Without a path nothing is placed; without a template nothing is created.
    /// </summary>
    public ValidationResult OnValidate()
    {
        int created = 0;
        int placed = 0;
        for (int i = 0; i < pathEvents.Length; i++)
        {
            var entry = pathEvents[i];
            if (entry is null)
            {
                continue;
            }

            if (entry.eventTrigger is null || entry.eventTrigger.IsDestroyed)
            {
                if (eventTriggerTemplate is null)
                {
                    continue;
                }

                entry.eventTrigger = World.Instantiate(eventTriggerTemplate, Transform);
                var trigger = entry.eventTrigger.GetComponent<EventTrigger>();
                if (trigger is not null)
                {
                    trigger.cameraAngle = entry.cameraAngle;
                }

                created++;
                continue;
            }

            if (path is null)
            {
                continue;
            }

            var t = entry.eventTrigger.Transform;
            t.Position = path.GetPointAtDistance(entry.distance, EndOfPathInstruction.Loop);
            t.Rotation = path.GetRotationAtDistance(entry.distance, EndOfPathInstruction.Loop);
            placed++;
        }

        return new ValidationResult(created, placed);
    }
}
