using Dashline.Engine.Logging;
using Dashline.Engine.Scenes;

/// <summary>
/// The authoring step behind the <c>bake-events</c> command: runs the <see cref="PathEvents.OnValidate"/> pass of every
/// <see cref="PathEvents"/> in a built level twice, so that missing event triggers are created in the first pass and
/// every trigger stands on its path, at its distance (looping) and with the path's rotation, after the second.
/// The caller writes the level back from the world.
/// </summary>
public static class PathEventBaker
{
    /// <summary>What a bake did to a level.</summary>
    /// <param name="PathEventLists">Number of <see cref="PathEvents"/> components found.</param>
    /// <param name="Created">Triggers created.</param>
    /// <param name="Placed">Triggers put on their path in the final pass.</param>
    /// <param name="Unplaced">Entries left without a trigger or without a path to stand on.</param>
    public readonly record struct Report(int PathEventLists, int Created, int Placed, int Unplaced)
    {
        /// <summary>True when every entry of every list has a trigger standing on its path.</summary>
        public bool Complete => Unplaced == 0;
    }

    /// <summary>
    /// Bakes every <see cref="PathEvents"/> in <paramref name="world"/>, inactive ones included. Entries that cannot
    /// be completed (no template, no path) are logged to <paramref name="log"/> (or the world's log) and counted in
    /// <see cref="Report.Unplaced"/>; nothing throws for bad level data.
    /// </summary>
    public static Report Bake(World world, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        log ??= world.Log;
        var lists = world.FindObjectsOfType<PathEvents>(includeInactive: true);
        int created = 0;
        int placed = 0;
        int unplaced = 0;
        foreach (var events in lists)
        {
            var first = events.OnValidate();
            var second = events.OnValidate();
            created += first.Created + second.Created;
            placed += second.Placed;
            int missing = events.pathEvents.Length - second.Placed;
            if (missing > 0)
            {
                unplaced += missing;
                string why = events.path is null ? "it has no path" : events.eventTriggerTemplate is null ? "it has no trigger template" : "some entries are empty";
                log.Warn($"Path events on '{events.Object.Name}': {missing} of {events.pathEvents.Length} triggers not placed because {why}.");
            }
        }

        return new Report(lists.Count, created, placed, unplaced);
    }
}
