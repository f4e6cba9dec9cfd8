using System.Numerics;
using Dashline.Engine.Audio;
using Dashline.Engine.Cameras;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Game.Levels;
using Dashline.Game.Tests.Presentation;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Runners;

/// <summary>
/// A bonus level built in code: one straight path, the camera target group, the race cameras, a crowd template with
/// its spawn points (the shipped wedge unless given), the hold area, an obstacle volume parked far away and,
/// optionally, the race HUD with a sound manager. The crowd exists once the manager's start step has run.
/// </summary>
internal sealed class BonusCrowd : IDisposable
{
    private static readonly Vector3 FarAway = new(80f, 0f, 80f);
    private readonly NullAudioOutput _output = new();

    public BonusCrowd(int characters = 20, Vector3[]? slots = null, bool hud = false)
    {
        AudioSystem.Install(F.World, _output);
        F.Path(length: 80f);
        Group = BonusTemplates.TargetGroup(F.World);
        Cameras = CameraControllerTests.CameraRig(F.World, "Back", "Side", "Top", "Win");
        if (hud)
        {
            Hud = RaceHud.Build(F.World, 0.9f);
            F.World.CreateObject("Sound Manager", o =>
            {
                var sounds = o.AddComponent<SoundManager>();
                sounds.SFX = o.AddComponent<AudioSource>();
                sounds.win = new AudioClip("win", new float[40000], 8000);
                sounds.lost = new AudioClip("lost", new float[40000], 8000);
            });
        }

        var points = slots ?? BonusTemplates.Wedge(characters);
        var runner = RaceFixture.Runner("Bonus Runner", "Player", o => o.AddComponent<BonusCharacter>());
        Manager = F.Manager(
            g => g.playerBonusTemplate = new Template("Bonus Crowd", root =>
            {
                var spawn = new Transform[points.Length];
                for (int i = 0; i < points.Length; i++)
                {
                    var p = root.World.CreateObject("Spawn " + i, root.Transform);
                    p.Transform.LocalPosition = points[i];
                    spawn[i] = p.Transform;
                }

                var crowd = root.AddComponent<BonusCharacterController>();
                crowd.characters = characters;
                crowd.bonusCharacterTemplate = runner;
                crowd.spawnPoints = spawn;
            }),
            GameManager.LevelType.Bonus);
        Area = F.World.CreateObject("Hold Area").AddComponent<PlayerInputUI>();
        Obstacle = F.World.CreateObject("Bar", o =>
        {
            o.Tag = "Obstacle";
            o.Transform.Position = FarAway;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        });
        F.Frames(1);
        Crowd = BonusCharacterController.instance!;
    }

    public RaceFixture F { get; } = new();

    public GameManager Manager { get; }

    public CameraTargetGroup Group { get; }

    public CameraController Cameras { get; }

    public UIManager? Hud { get; }

    public PlayerInputUI Area { get; }

    public SceneObject Obstacle { get; }

    public BonusCharacterController Crowd { get; }

    /// <summary>Puts the obstacle on <paramref name="runner"/> for one physics step, then takes it away again.</summary>
    public void Hit(BonusCharacter runner)
    {
        Obstacle.Transform.Position = runner.Transform.Position + new Vector3(0f, 0.8f, 0f);
        F.Frames(1);
        Obstacle.Transform.Position = FarAway;
        F.Frames(1);
    }

    /// <summary>The names of the clips played so far.</summary>
    public List<string> Stings()
    {
        var names = new List<string>();
        for (int id = 1; id < 64; id++)
        {
            if (_output.TryGetVoice(id, out var clip, out _) && clip is not null)
            {
                names.Add(clip.Name);
            }
        }

        return names;
    }

    public void Dispose() => F.Dispose();
}
