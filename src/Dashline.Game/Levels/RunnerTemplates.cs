using System.Numerics;
using Dashline.Engine.Audio;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Levels;

/// <summary>
/// The runner templates of a level: the six playable characters (player control, tag <see cref="Tags.Player"/>) in character
/// slot order, and the AI runners (look-ahead rays, tag <see cref="Tags.Enemy"/>). Every runner is a <see cref="CharacterController"/>
/// on a <see cref="RunnerFigure"/> with a kinematic body and a trigger capsule on the runner layer, a knock-down
/// sound, a <see cref="KnockBack"/> that throws it clear of what knocks it down, a name tag and a
/// <see cref="CharacterSkin"/> (the player's runner wears the shop's choice, AI runners draw theirs); the level file's
/// colours show only until the skin is put on. A playable character has its own build and head wear from the market's
/// catalogue (<see cref="MarketCatalog"/>).
/// </summary>
public static class RunnerTemplates
{

    /// <summary>
    /// The playable characters ordered by their slot: slot k holds the character whose market id is
    /// <see cref="CharacterIds.BySlot"/>[k] (ids 6, 7, 8, 9, 11, 10).
    /// </summary>
    public static List<Template> Characters(LevelFile level)
    {
        var result = new List<Template>(CharacterIds.BySlot.Count);
        foreach (int id in CharacterIds.BySlot)
        {
            var definition = level.Runners.Characters.Find(c => c.Id == id)
                ?? throw new ArgumentException($"The level has no character with id {id}.", nameof(level));
            result.Add(Player(definition, level.Runners.Player, level.Layers.Runner));
        }

        return result;
    }

    /// <summary>The AI runner templates in file order.</summary>
    public static List<Template> Enemies(LevelFile level)
    {
        var result = new List<Template>(level.Runners.Enemies.Count);
        foreach (var enemy in level.Runners.Enemies)
        {
            result.Add(Enemy(enemy, level.Runners.RayOrigins, level.Layers.Runner, 1 << level.Layers.Obstacle));
        }

        return result;
    }

    /// <summary>A playable character's runner.</summary>
    public static Template Player(CharacterDefinition character, RunnerMovement movement, int runnerLayer)
    {
        var skin = Color.FromHex(character.Skin) ?? Color.White;
        return new Template(character.Name, root =>
        {
            // The character's own build and head wear, as the market shows it.
            Body(root, skin, movement.MaxSpeed, movement.Acceleration, 0.9f, MarketCatalog.Of(root.World).LookOf(character.Id));
            root.AddComponent<PlayerInput>();
            NameTag.Attach(root, skin);

            // The player's runner wears the skin chosen in the shop.
            var wear = root.AddComponent<CharacterSkin>();
            wear.randomSkin = false;
            wear.wearsShopChoice = true;
        })
        {
            Tag = Tags.Player,
            Layer = runnerLayer,
        };
    }

    /// <summary>An AI runner: rays from <paramref name="rays"/> of the enemy's sight against <paramref name="obstacleMask"/>.</summary>
    public static Template Enemy(EnemyDefinition enemy, IReadOnlyList<RayOriginDefinition> rays, int runnerLayer, int obstacleMask)
    {
        var skin = Color.FromHex(enemy.Skin) ?? Color.White;
        return new Template(enemy.Name, root =>
        {
            Body(root, skin, enemy.MaxSpeed, enemy.Acceleration, 0.5f);
            var origins = new Transform[rays.Count];
            for (int i = 0; i < rays.Count; i++)
            {
                var point = root.World.CreateObject($"Ray {i + 1}", root.Transform);
                point.Transform.LocalPosition = rays[i].Position;

                // A positive yaw looks to the right, which is a turn about up by a negative angle.
                point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -rays[i].Yaw * (MathF.PI / 180f));
                origins[i] = point.Transform;
            }

            var ai = root.AddComponent<AIInput>();
            ai.sightDistance = enemy.SightDistance;
            ai.rayOrigins = origins;
            ai.obstacleLayer = obstacleMask;
            NameTag.Attach(root, skin);

            // AI runners draw their skins.
            root.AddComponent<CharacterSkin>();
        })
        {
            Tag = Tags.Enemy,
            Layer = runnerLayer,
        };
    }

    /// <summary>
    /// One runner of a bonus crowd: the player's movement and look, driven by the crowd (<see cref="BonusCharacter"/>)
    /// instead of its own control, tagged <see cref="Tags.Player"/> so the finish line reports it, wearing the shop's
    /// skin, without a name tag (twenty labels would hide the crowd) and with a quieter knock-down.
    /// </summary>
    public static Template BonusRunner(CharacterDefinition character, RunnerMovement movement, int runnerLayer)
    {
        var skin = Color.FromHex(character.Skin) ?? Color.White;
        return new Template("Bonus Runner", root =>
        {
            // The crowd runs in the build of the character the player chose in the market.
            int chosen = root.World.Prefs.ReadInt(PreferenceKeys.SelectedCharacter, GameManager.DefaultCharacterId, root.World.Log);
            Body(root, skin, movement.MaxSpeed, movement.Acceleration, 0.35f, MarketCatalog.Of(root.World).LookOf(chosen));
            root.AddComponent<BonusCharacter>();
            var wear = root.AddComponent<CharacterSkin>();
            wear.randomSkin = false;
            wear.wearsShopChoice = true;
        })
        {
            Tag = Tags.Player,
            Layer = runnerLayer,
        };
    }

    private static void Body(SceneObject root, Color skin, float maxSpeed, float acceleration, float knockDownVolume, CharacterLook? look = null)
    {
        var runner = root.AddComponent<CharacterController>();
        runner.maxSpeed = maxSpeed;
        runner.acceleration = acceleration;

        // The movement component finds this source on creation and plays it when the runner is knocked down.
        // The runner's animation events play their steps, jumps and clanks on it too, all through "Effects".
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = GameAudio.KnockDown;
        sound.Volume = knockDownVolume;
        sound.MixerGroup = GameAudio.Effects;
        RunnerFigure.Build(root, skin, 1f, look);
        RunnerFigure.AddTriggerBody(root);
        root.AddComponent<KnockBack>();
    }
}
