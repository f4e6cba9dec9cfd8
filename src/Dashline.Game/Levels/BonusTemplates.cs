using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Shared;

namespace Dashline.Game.Levels;

/// <summary>
/// What a bonus level adds to the level scene: the camera target group the race cameras film, and the crowd template
/// the race manager creates: a <see cref="BonusCharacterController"/> with its spawn points laid out as a compact
/// wedge (one runner at the tip, rows widening behind it) and its runner template.
/// </summary>
public static class BonusTemplates
{
    /// <summary>The crowd's size.</summary>
    public const int CrowdSize = 20;

    /// <summary>Sideways distance between two runners of a row.</summary>
    public const float RowSpacing = 0.9f;

    /// <summary>Distance along the path between two rows.</summary>
    public const float RowDepth = 0.95f;

    /// <summary>How far ahead of its path's start the wedge's tip stands.</summary>
    public const float TipAhead = 5f;

    /// <summary>The widest row; rows behind it keep this width.</summary>
    public const int WidestRow = 5;

    /// <summary>The name of the camera target group's object.</summary>
    public const string TargetGroupName = "Crowd Target Group";

    /// <summary>Creates the scene's camera target group (empty: the crowd adds its runners to it).</summary>
    public static CameraTargetGroup TargetGroup(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(TargetGroupName).AddComponent<CameraTargetGroup>();
    }

    /// <summary>
    /// The crowd: <see cref="CrowdSize"/> runners of the level's first playable character's build, driven together.
    /// Its object stays at the origin, so the runners' path positions hold as they are.
    /// </summary>
    public static Template Crowd(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var character = level.Runners.Characters.Find(c => c.Id == CharacterIds.BySlot[0]) ?? level.Runners.Characters[0];
        var runner = RunnerTemplates.BonusRunner(character, level.Runners.Player, level.Layers.Runner);
        var slots = Wedge(CrowdSize);
        return new Template("Bonus Crowd", root =>
        {
            // The spawn points exist before the controller, whose creation step places the runners by them.
            var points = new Transform[slots.Length];
            for (int i = 0; i < slots.Length; i++)
            {
                var point = root.World.CreateObject($"Spawn {i + 1}", root.Transform);
                point.Transform.LocalPosition = slots[i];
                points[i] = point.Transform;
            }

            var crowd = root.AddComponent<BonusCharacterController>();
            crowd.characters = CrowdSize;
            crowd.bonusCharacterTemplate = runner;
            crowd.spawnPoints = points;
        });
    }

    /// <summary>
    /// <paramref name="count"/> slots of a wedge: x sideways, z ahead along the path (y unused). Row r holds r + 1
    /// runners up to <see cref="WidestRow"/>, centred; the tip is <see cref="TipAhead"/> ahead and each row stands
    /// <see cref="RowDepth"/> behind the one before, so every runner starts on the path.
    /// </summary>
    public static Vector3[] Wedge(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var slots = new Vector3[count];
        int i = 0;
        for (int row = 0; i < count; row++)
        {
            int inRow = Math.Min(row + 1, WidestRow);
            for (int k = 0; k < inRow && i < count; k++, i++)
            {
                float x = (k - ((inRow - 1) * 0.5f)) * RowSpacing;
                slots[i] = new Vector3(x, 0f, TipAhead - (row * RowDepth));
            }
        }

        return slots;
    }
}
