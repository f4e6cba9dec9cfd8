using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Physics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// The look of a runner: a chunky stylised figure built from primitive meshes (big round head, capsule torso, short
/// arms and legs with elbows and knees), in a skin colour with darker limbs, a soft blob shadow under it and the
/// shared runner animations (<see cref="RunnerFigureAnimations"/>). The figure stands with its feet at the root's
/// origin, faces the root's forward (-Z) and is about 1.8 units tall at scale 1.
/// Bones are child objects named after the constants below; the animator sits on the root, so the jump animations'
/// events reach the runner's own components, and a <see cref="PlaySoundAnimEvent"/> there plays the animations'
/// sounds.
/// </summary>
public sealed class RunnerFigure : Component
{
    /// <summary>The hip bone: whole-body moves (lean, fall, jump height, spins). Rests at its parent's origin.</summary>
    public const string HipsBone = "Hips";

    /// <summary>The spine bone, child of the hips: carries torso, head and arms.</summary>
    public const string SpineBone = "Spine";

    /// <summary>The head bone.</summary>
    public const string HeadBone = "Head";

    /// <summary>Left shoulder (on the -X side).</summary>
    public const string ArmLeftBone = "ArmL";

    /// <summary>Left elbow.</summary>
    public const string ForearmLeftBone = "ForearmL";

    /// <summary>Right shoulder (on the +X side).</summary>
    public const string ArmRightBone = "ArmR";

    /// <summary>Right elbow.</summary>
    public const string ForearmRightBone = "ForearmR";

    /// <summary>Left hip joint.</summary>
    public const string LegLeftBone = "LegL";

    /// <summary>Left knee.</summary>
    public const string ShinLeftBone = "ShinL";

    /// <summary>Right hip joint.</summary>
    public const string LegRightBone = "LegR";

    /// <summary>Right knee.</summary>
    public const string ShinRightBone = "ShinR";

    /// <summary>Height of the hip joint above the feet at scale 1.</summary>
    public const float HipHeight = 0.64f;

    /// <summary>Overall height at scale 1.</summary>
    public const float Height = 1.8f;

    private static readonly Dictionary<Color, Material> s_materials = new();
    private static readonly object s_gate = new();
    private static Meshes? s_meshes;

    /// <summary>Renderers in the main skin colour (torso, head).</summary>
    public List<MeshRenderer> bodyRenderers = new();

    /// <summary>Renderers in the darker limb shade (arms, legs, hands, feet).</summary>
    public List<MeshRenderer> limbRenderers = new();

    /// <summary>The hip bone of this figure.</summary>
    public Transform? hips;

    /// <summary>The skin colour the figure was last painted with.</summary>
    public Color skin;

    /// <summary>The character's build and head wear (the standard figure unless a character gave one).</summary>
    public CharacterLook look = CharacterLook.Standard;

    /// <summary>The head wear's renderer, or null.</summary>
    public MeshRenderer? accessory;

    /// <summary>
    /// Builds the figure under <paramref name="root"/>: bones and meshes as children, an <see cref="Animator"/> playing
    /// <see cref="RunnerFigureAnimations.Controller"/>, a <see cref="BlobShadow"/> kept on the ground by a
    /// <see cref="RunnerShadow"/>, a <see cref="KnockDownBurst"/> and a <see cref="NearLensFade"/> on the root, and this
    /// component.
    /// A <see cref="CharacterController"/> already on the root gets the hip bone. A <paramref name="look"/> (a playable
    /// character's) changes the build (girth, height, head, legs), the limbs' colour and adds the head wear; the
    /// bones and their names stay, so every animation fits every character. Returns the figure.
    /// </summary>
    public static RunnerFigure Build(SceneObject root, Color skin, float scale = 1f, CharacterLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var world = root.World;
        var m = SharedMeshes();
        var figure = root.AddComponent<RunnerFigure>();
        var l = look ?? CharacterLook.Standard;
        figure.look = l;
        float size = scale * l.Height;
        float w = l.Width;
        float legs = l.Legs;
        float head = l.Head;

        var rig = world.CreateObject("Rig", root.Transform);
        rig.Transform.LocalPosition = new Vector3(0f, HipHeight * legs * size, 0f);
        rig.Transform.LocalScale = new Vector3(size);

        var hipsBone = Bone(world, HipsBone, rig.Transform, Vector3.Zero);
        figure.hips = hipsBone;
        Part(figure, m.Pelvis, hipsBone, new Vector3(0f, 0.04f, 0f), limb: true, new Vector3(w, 1f, w));

        var spine = Bone(world, SpineBone, hipsBone, new Vector3(0f, 0.06f, 0f));
        Part(figure, m.Torso, spine, new Vector3(0f, 0.3f, 0f), limb: false, new Vector3(w, 1f, w));

        var headBone = Bone(world, HeadBone, spine, new Vector3(0f, 0.62f, 0f));
        Part(figure, m.Head, headBone, new Vector3(0f, 0.27f * head, 0f), limb: false, new Vector3(head));
        Eye(world, m.Eye, headBone, new Vector3(-0.11f, 0.31f, -0.27f) * head);
        Eye(world, m.Eye, headBone, new Vector3(0.11f, 0.31f, -0.27f) * head);
        if (AccessoryMeshes.For(l.Accessory, l.AccessoryColor) is { } wear)
        {
            var hat = world.CreateObject("Accessory", headBone);
            hat.Transform.LocalScale = new Vector3(head);
            figure.accessory = hat.AddComponent<MeshRenderer>();
            figure.accessory.Mesh = wear;
            figure.accessory.Material = MaterialFor(Color.White);
        }

        Arm(world, figure, m, spine, left: true, w);
        Arm(world, figure, m, spine, left: false, w);
        Leg(world, figure, m, hipsBone, left: true, w, legs);
        Leg(world, figure, m, hipsBone, left: false, w, legs);

        figure.SetSkin(skin);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.Controller = RunnerFigureAnimations.Controller;

        // The animations' footsteps, jumps, clanks and get-ups sound on the root's audio source, when it has one.
        var sounds = root.GetComponent<PlaySoundAnimEvent>() ?? root.AddComponent<PlaySoundAnimEvent>();
        sounds.clips = GameAudio.RunnerClips;

        var shadow = root.GetComponent<BlobShadow>() ?? root.AddComponent<BlobShadow>();
        shadow.Radius = 0.45f * scale * MathF.Max(1f, w);
        root.AddComponent<RunnerShadow>();
        root.AddComponent<KnockDownBurst>();
        root.AddComponent<NearLensFade>();

        if (root.GetComponent<CharacterController>() is { } runner)
        {
            runner.hips = hipsBone;
        }

        return figure;
    }

    /// <summary>
    /// Adds what makes a figure touch the track's volumes: a kinematic <see cref="Rigidbody"/> and an upright trigger
    /// <see cref="CapsuleCollider"/> around the body. Optional; templates may bring their own.
    /// </summary>
    public static CapsuleCollider AddTriggerBody(SceneObject root, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<Rigidbody>() is null)
        {
            root.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.35f * scale;
        capsule.Height = 1.6f * scale;
        capsule.Direction = 1;
        capsule.Center = new Vector3(0f, 0.85f * scale, 0f);
        return capsule;
    }

    /// <summary>The shared material of one flat colour (figures of the same colour share it; do not change it).</summary>
    public static Material MaterialFor(Color color)
    {
        lock (s_gate)
        {
            if (!s_materials.TryGetValue(color, out var material))
            {
                material = new Material(color, "runner");
                s_materials[color] = material;
            }

            return material;
        }
    }

    /// <summary>The darker shade the limbs of a figure in <paramref name="skin"/> wear.</summary>
    public static Color LimbShade(Color skin) => skin.Scaled(0.68f);

    /// <summary>
    /// Repaints the figure: body in <paramref name="color"/>, limbs in <see cref="LimbShade"/> (or in the character's
    /// own limb colour); the head wear keeps its colour.
    /// </summary>
    public void SetSkin(Color color)
    {
        skin = color;
        var body = MaterialFor(color);
        var limbs = MaterialFor(look.LimbColor ?? LimbShade(color));
        for (int i = 0; i < bodyRenderers.Count; i++)
        {
            bodyRenderers[i].Material = body;
        }

        for (int i = 0; i < limbRenderers.Count; i++)
        {
            limbRenderers[i].Material = limbs;
        }
    }

    private static void Arm(World world, RunnerFigure figure, Meshes m, Transform spine, bool left, float width)
    {
        float side = left ? -1f : 1f;
        var shoulder = Bone(world, left ? ArmLeftBone : ArmRightBone, spine, new Vector3(0.34f * side * width, 0.5f, 0f));
        Part(figure, m.UpperArm, shoulder, new Vector3(0f, -0.13f, 0f), limb: true);
        var elbow = Bone(world, left ? ForearmLeftBone : ForearmRightBone, shoulder, new Vector3(0f, -0.26f, 0f));
        Part(figure, m.Forearm, elbow, new Vector3(0f, -0.11f, 0f), limb: true);
        Part(figure, m.Hand, elbow, new Vector3(0f, -0.25f, 0f), limb: false);
    }

    private static void Leg(World world, RunnerFigure figure, Meshes m, Transform hipsBone, bool left, float width, float legs)
    {
        float side = left ? -1f : 1f;
        var stretch = new Vector3(1f, legs, 1f);
        var hip = Bone(world, left ? LegLeftBone : LegRightBone, hipsBone, new Vector3(0.13f * side * width, -0.02f, 0f));
        Part(figure, m.Thigh, hip, new Vector3(0f, -0.15f * legs, 0f), limb: true, stretch);
        var knee = Bone(world, left ? ShinLeftBone : ShinRightBone, hip, new Vector3(0f, -0.3f * legs, 0f));
        Part(figure, m.Shin, knee, new Vector3(0f, -0.13f * legs, 0f), limb: true, stretch);
        Part(figure, m.Foot, knee, new Vector3(0f, -0.28f * legs, -0.05f), limb: true);
    }

    private static Transform Bone(World world, string name, Transform parent, Vector3 localPosition)
    {
        var bone = world.CreateObject(name, parent);
        bone.Transform.LocalPosition = localPosition;
        return bone.Transform;
    }

    private static void Part(RunnerFigure figure, Mesh mesh, Transform bone, Vector3 localPosition, bool limb, Vector3? scale = null)
    {
        var part = bone.Object.World.CreateObject(mesh.Name, bone);
        part.Transform.LocalPosition = localPosition;
        if (scale is Vector3 s && s != Vector3.One)
        {
            part.Transform.LocalScale = s;
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        (limb ? figure.limbRenderers : figure.bodyRenderers).Add(renderer);
    }

    private static void Eye(World world, Mesh mesh, Transform head, Vector3 localPosition)
    {
        var eye = world.CreateObject("Eye", head);
        eye.Transform.LocalPosition = localPosition;
        var renderer = eye.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = MaterialFor(new Color(0.12f, 0.12f, 0.16f));
        renderer.CastShadow = false;
    }

    private static Meshes SharedMeshes()
    {
        lock (s_gate)
        {
            return s_meshes ??= new Meshes();
        }
    }

    // One set of meshes for every figure: the renderer uploads each once and draws figures together.
    private sealed class Meshes
    {
        public readonly Mesh Pelvis = Mesh.Capsule(0.2f, 0.4f, 12, 3, "runner-pelvis");
        public readonly Mesh Torso = Mesh.Capsule(0.27f, 0.68f, 14, 3, "runner-torso");
        public readonly Mesh Head = Mesh.Sphere(0.31f, 18, 12, "runner-head");
        public readonly Mesh Eye = Mesh.Sphere(0.055f, 8, 6, "runner-eye");
        public readonly Mesh UpperArm = Mesh.Capsule(0.085f, 0.3f, 10, 2, "runner-upper-arm");
        public readonly Mesh Forearm = Mesh.Capsule(0.08f, 0.26f, 10, 2, "runner-forearm");
        public readonly Mesh Hand = Mesh.Sphere(0.095f, 10, 6, "runner-hand");
        public readonly Mesh Thigh = Mesh.Capsule(0.11f, 0.34f, 10, 2, "runner-thigh");
        public readonly Mesh Shin = Mesh.Capsule(0.095f, 0.3f, 10, 2, "runner-shin");
        public readonly Mesh Foot = Mesh.Box(new Vector3(0.17f, 0.1f, 0.28f), "runner-foot");
    }
}
