using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;

/// <summary>
/// The crowd of a bonus level: on creation it makes <see cref="characters"/> runners from
/// <see cref="bonusCharacterTemplate"/> as its children, each placed by its spawn point (x: sideways from its path,
/// z: ahead along it), and hands them all to the scene's camera target group (weight 1, radius 4). The one control
/// drives every runner still standing (<see cref="Move"/>); obstacles knock runners out of <see cref="bonusCharacters"/>
/// for good, and an empty crowd ends the level. The most recently created crowd is <see cref="instance"/>.
/// <para>Keep the crowd's object at the scene's origin: its runners' path positions are taken relative to it.</para>
/// </summary>
public sealed class BonusCharacterController : Component
{
    /// <summary>The weight of every runner in the camera target group.</summary>
    public const float GroupWeight = 1f;

    /// <summary>The radius every runner adds to the camera target group's framing.</summary>
    public const float GroupRadius = 4f;

    // Per thread, like the other scene services: worlds run side by side on several threads keep apart.
    [ThreadStatic]
    private static BonusCharacterController? t_instance;

    /// <summary>How many runners the crowd makes.</summary>
    public int characters = 20;

    /// <summary>The runners still standing, in creation order.</summary>
    public List<BonusCharacter> bonusCharacters = new();

    /// <summary>The scene's camera target group, found on creation.</summary>
    public CameraTargetGroup? targetGroup;

    /// <summary>One bonus runner: a <see cref="CharacterController"/> and a <see cref="BonusCharacter"/>.</summary>
    public Template? bonusCharacterTemplate;

    /// <summary>The formation's slots, one per runner; their local positions become the runners' offsets.</summary>
    public Transform[] spawnPoints = Array.Empty<Transform>();

    private readonly List<BonusCharacter> _all = new();

    /// <summary>The most recently created live crowd of this thread, or null.</summary>
    public static BonusCharacterController? instance => t_instance is { IsDestroyed: false } live && !live.Object.IsDestroyed ? live : null;

    /// <summary>Every runner the crowd made, knocked out or not, in creation order.</summary>
    public IReadOnlyList<BonusCharacter> AllCharacters => _all;

    /// <summary>Sends a press (true) or a release (false) to every runner still standing, in list order.</summary>
    public void Move(bool value)
    {
        for (int i = 0; i < bonusCharacters.Count; i++)
        {
            bonusCharacters[i].Move(value);
        }
    }

    /// <summary>
    /// Points the race cameras at the runner in the middle of the crowd (position count / 2); an empty crowd ends the
    /// level instead.
    /// </summary>
    public void ChangeCameraTarget()
    {
        if (bonusCharacters.Count == 0)
        {
            GameManager.instance?.StartGameOver();
            return;
        }

        CameraController.instance?.SetTarget(bonusCharacters[bonusCharacters.Count / 2].Transform);
    }

    /// <summary>
    /// Takes a knocked-out runner out of the crowd and out of the cameras' framing; the crowd's last one ends the level.
    /// A runner that is no longer in the crowd changes nothing.
    /// </summary>
    public void Remove(BonusCharacter runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (!bonusCharacters.Remove(runner))
        {
            return;
        }

        targetGroup?.RemoveMember(runner.Transform);
        if (bonusCharacters.Count == 0)
        {
            GameManager.instance?.StartGameOver();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        t_instance = this;
        targetGroup = World.FindObjectOfType<CameraTargetGroup>();
        if (targetGroup is null)
        {
            Log.Warn("The bonus level has no camera target group; the cameras do not frame the crowd.");
        }

        if (bonusCharacterTemplate is null)
        {
            Log.Error("The bonus crowd has no runner template; nobody runs.");
            return;
        }

        int count = characters;
        if (spawnPoints.Length < count)
        {
            Log.Warn($"The bonus crowd has {spawnPoints.Length} spawn point(s) for {count} runners; only {spawnPoints.Length} run.");
            count = spawnPoints.Length;
        }

        for (int i = 0; i < count; i++)
        {
            var copy = World.Instantiate(bonusCharacterTemplate, Transform);
            var runner = copy.GetComponent<BonusCharacter>();
            if (runner is null)
            {
                Log.Error("The bonus runner template carries no BonusCharacter; the crowd stays empty.");
                World.Destroy(copy);
                return;
            }

            runner.JoinCrowd(this);
            bonusCharacters.Add(runner);
            _all.Add(runner);
            targetGroup?.AddMember(copy.Transform, GroupWeight, GroupRadius);
            if (copy.GetComponent<CharacterController>() is { } movement)
            {
                movement.offset = spawnPoints[i] is { } slot ? slot.LocalPosition : Vector3.Zero;
            }
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The cameras sit behind the group by its heading: it turns with the crowd, as the standing runners face.
        if (targetGroup is null || bonusCharacters.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        for (int i = 0; i < bonusCharacters.Count; i++)
        {
            sum += bonusCharacters[i].Transform.Forward;
        }

        sum.Y = 0f;
        if (sum.LengthSquared() > 1e-6f)
        {
            targetGroup.Transform.Forward = Vector3.Normalize(sum);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (t_instance == this)
        {
            t_instance = null;
        }
    }
}
