/*
 * Assembles a whole demonstration world in one call, in an order that matters. Build creates the
 * render settings, the platform and the static pieces, then the figures, then the cameras, which
 * need one of those figures to follow, and last the UI panel. One ShowcaseMeshes instance is
 * handed to the piece and figure builders so that repeated objects share meshes. Random values
 * come from the world's own generator, islands first and figure speeds after, so the order of
 * those draws is part of the result. Once built, motion is left to the ShowcaseRunner on each
 * figure and the ShowcaseDirector on the main camera.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Showcase;

/// <summary>
/// A demonstration scene of the renderer: chunky figures made of primitives running in circles on a lit round
/// platform, a ring of track tiles, posts and floating islands fading into the sky, filmed by a wide and a chase
/// virtual camera that take turns every 3 s, with a UI panel (title, button, fill bar, text field) over it. Used by
/// the window smoke test and the render benchmark; registered with
/// <c>world.Scenes.Add(ShowcaseScene.SceneName, ShowcaseScene.Build)</c>. Deterministic for a given world seed.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "showcase";

    /// <summary>Figures in the default scene.</summary>
    public const int DefaultFigures = 60;

    /// <summary>Static track pieces in the default scene.</summary>
    public const int DefaultStaticPieces = 200;

    /// <summary>Mesh renderers per figure.</summary>
    public const int PartsPerFigure = 10;

    /// <summary>
    /// Picked by figure index modulo the 12 entries. Lanes go by index modulo 4, so each lane shows
    /// just three of these colours: lane 0 gets entries 0, 4 and 8.
    /// </summary>
    private static readonly Color[] s_skins =
    {
        Color.FromBytes(255, 107, 107),
        Color.FromBytes(255, 159, 67),
        Color.FromBytes(254, 202, 87),
        Color.FromBytes(29, 209, 161),
        Color.FromBytes(72, 219, 251),
        Color.FromBytes(84, 160, 255),
        Color.FromBytes(95, 39, 205),
        Color.FromBytes(243, 104, 224),
        Color.FromBytes(255, 71, 140),
        Color.FromBytes(16, 172, 132),
        Color.FromBytes(46, 134, 222),
        Color.FromBytes(200, 214, 46),
    };

    /// <summary>Builds the default showcase (60 figures, 200 static pieces) into <paramref name="world"/>.</summary>
    public static void Build(World world) => Build(world, DefaultFigures, DefaultStaticPieces);

    /// <summary>Builds a showcase of <paramref name="figures"/> figures and <paramref name="staticPieces"/> static pieces.</summary>
    public static void Build(World world, int figures, int staticPieces)
    {
        ArgumentNullException.ThrowIfNull(world);
        var meshes = new ShowcaseMeshes();
        world.CreateObject("Render Settings", o => o.AddComponent<RenderSettings>());
        BuildPlatform(world);
        BuildStaticPieces(world, meshes, staticPieces);
        // The chase camera follows a runner of the outer lane, where the view past it is open.
        Transform? star = null;
        for (int i = 0; i < figures; i++)
        {
            var figure = BuildFigure(world, meshes, i, figures);
            // The first figure is a fallback for scenes with fewer than four; figure 3 replaces it
            // because index 3 falls in lane 3, the outermost. With no figures the star stays null.
            if (star is null || i == 3)
            {
                star = figure;
            }
        }

        BuildCameras(world, star);
        world.CreateObject("Showcase UI", o => o.AddComponent<ShowcasePanel>());
    }

    /// <summary>
    /// Creates both virtual cameras and the real one that switches between them. A null star leaves
    /// the chase camera without a target.
    /// </summary>
    private static void BuildCameras(World world, Transform? star)
    {
        var centre = world.CreateObject("Stage Centre");
        centre.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        // A wide, low view that shows the crowd, the rim and the sky; and a chase view behind one runner.
        var wide = world.CreateObject("Wide", o =>
        {
            o.Transform.LocalPosition = new Vector3(0f, 5.5f, 23f);
            var cam = o.AddComponent<VirtualCamera>();
            cam.LookAt = centre.Transform;
            cam.LookAtOffset = Vector3.Zero;
            cam.FieldOfView = 52f;
        }).GetComponent<VirtualCamera>()!;
        var close = world.CreateObject("Chase", o =>
        {
            var cam = o.AddComponent<VirtualCamera>();
            cam.Follow = star;
            cam.LookAt = star;
            cam.Binding = CameraBindingMode.LockToTargetYaw;
            // Figures face -Z, so the positive z places the camera 5.2 behind the runner, with 2.4
            // of height and 1.6 to one side.
            cam.FollowOffset = new Vector3(-1.6f, 2.4f, 5.2f);
            cam.LookAtOffset = new Vector3(0f, 1.1f, -2f);
            cam.Damping = 0.3f;
            cam.FieldOfView = 55f;
        }).GetComponent<VirtualCamera>()!;

        world.CreateObject("Main Camera", o =>
        {
            // Starts where the wide camera stands, which is also the first live view: the
            // director's Start gives Wide priority 20 and Close 10.
            o.Transform.LocalPosition = wide.Transform.LocalPosition;
            o.AddComponent<MainCamera>();
            o.AddComponent<CameraBrain>();
            var director = o.AddComponent<ShowcaseDirector>();
            director.Wide = wide;
            director.Close = close;
        });
    }

    private static void BuildPlatform(World world)
    {
        var b = new MeshBuilder(512, 1024);

        // A thick round platform: mint top, deeper sides, a pale rim; lanes as rings of slightly different shades.
        b.AddCylinder(Matrix4x4.CreateScale(27f, 1.6f, 27f) * Matrix4x4.CreateTranslation(0f, -0.82f, 0f), Color.FromBytes(160, 222, 186), Color.FromBytes(92, 160, 132), 48);
        // The platform is 27 across, so this rim ends exactly at its edge of 13.5. It lies at
        // -0.015, just above the platform's top at -0.82 + 0.8 = -0.02, so the two surfaces don't
        // coincide.
        b.AddRing(Matrix4x4.CreateTranslation(0f, -0.015f, 0f), 12.9f, 13.5f, Color.FromBytes(250, 252, 245), 48);
        for (int lane = 0; lane < 4; lane++)
        {
            // Rings side by side (not stacked discs) so each pixel of the platform is drawn at most twice.
            float outer = 11f - (lane * 2.1f);
            // Lanes count inwards here but outwards in BuildFigure: ring 0 spans 8.9 to 11 and
            // carries the figures of lane 3, which run at radius 10.7. The width 2.1 appears in
            // both methods and must stay equal, or runners drift off their rings.
            var shade = lane % 2 == 0 ? Color.FromBytes(196, 238, 210) : Color.FromBytes(172, 224, 194);
            b.AddRing(Matrix4x4.CreateTranslation(0f, 0.006f, 0f), outer - 2.1f, outer, shade, 48);
        }

        // A centre stage of radius 2.5, inside the innermost ring's inner edge of 2.6; it is 0.6
        // high and centred at 0.3, so it stands on height 0.
        b.AddCylinder(Matrix4x4.CreateScale(5f, 0.6f, 5f) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f), Color.FromBytes(255, 240, 200), Color.FromBytes(235, 190, 130), 32);
        var mesh = b.ToMesh("showcase platform");
        // The colours are in the mesh itself, so the material is white to leave them unchanged.
        world.CreateObject("Platform", o => o.AddComponent<MeshRenderer>().Set(mesh, new Material(Color.White, "platform")));
    }

    private static void BuildStaticPieces(World world, ShowcaseMeshes meshes, int count)
    {
        var tileA = new Material(Color.FromBytes(255, 214, 165), "tile a");
        var tileB = new Material(Color.FromBytes(255, 173, 173), "tile b");
        var post = new Material(Color.FromBytes(250, 250, 255), "post");
        var islandColors = new[]
        {
            new Material(Color.FromBytes(202, 255, 191), "island a"),
            new Material(Color.FromBytes(155, 246, 255), "island b"),
            new Material(Color.FromBytes(189, 178, 255), "island c"),
            new Material(Color.FromBytes(255, 198, 255), "island d"),
        };

        // Integer division rounds tiles and posts down and the islands take the rest, so the three
        // always add up to count: 200 gives 140, 20 and 40, while 5 gives 3, 0 and 2.
        int tiles = count * 7 / 10;
        int posts = count / 10;
        int islands = count - tiles - posts;
        var random = world.Random;
        for (int i = 0; i < tiles; i++)
        {
            float a = MathF.Tau * i / Math.Max(1, tiles);
            var p = new Vector3(MathF.Cos(a) * 15.6f, -0.25f, MathF.Sin(a) * 15.6f);
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            // An equal share of the circumference, cut to 92% to leave a gap: with 140 tiles, 98.0
            // / 140 is 0.70 and the tile is about 0.64 long.
            float length = MathF.Tau * 15.6f / Math.Max(1, tiles) * 0.92f;
            world.CreateObject($"Tile {i}", o =>
            {
                o.Transform.LocalPosition = p;
                o.Transform.LocalRotation = MathX.LookRotation(tangent, Vector3.UnitY);
                // The rotation points local z along the circle, so z takes the length and x the
                // width across the track, from radius 14.3 to 16.9.
                o.Transform.LocalScale = new Vector3(2.6f, 0.5f, length);
                // The callback reads the loop variable itself, so it relies on CreateObject
                // running it before the loop moves on. Colours alternate; an odd number of tiles
                // puts two of the same colour side by side where the ring closes.
                o.AddComponent<MeshRenderer>().Set(meshes.Tile, i % 2 == 0 ? tileA : tileB);
            });
        }

        for (int i = 0; i < posts; i++)
        {
            // The half step shifts the posts off angle 0: 20 posts stand 18 degrees apart, the
            // first at 9.
            float a = MathF.Tau * (i + 0.5f) / Math.Max(1, posts);
            var p = new Vector3(MathF.Cos(a) * 17.4f, 0.6f, MathF.Sin(a) * 17.4f);
            world.CreateObject($"Post {i}", o =>
            {
                o.Transform.LocalPosition = p;
                o.Transform.LocalScale = new Vector3(0.45f, 2.2f, 0.45f);
                o.AddComponent<MeshRenderer>().Set(meshes.Post, post);
            });
        }

        for (int i = 0; i < islands; i++)
        {
            // Each island takes five random values in a fixed order: angle, distance, size,
            // height, yaw. Adding, removing or reordering a draw changes the later islands and
            // also the figure speeds, which come from the same generator.
            float a = random.Range(0f, MathF.Tau);
            float d = random.Range(34f, 120f);
            float size = random.Range(4f, 11f);
            var p = new Vector3(MathF.Cos(a) * d, random.Range(-14f, 3f), MathF.Sin(a) * d);
            float yaw = random.Range(0f, MathF.Tau);
            var material = islandColors[i % islandColors.Length];
            world.CreateObject($"Island {i}", o =>
            {
                o.Transform.LocalPosition = p;
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                // Islands reuse the unit tile box, flattened and slightly narrowed: size 10 gives
                // 10 by 3.5 by 8.
                o.Transform.LocalScale = new Vector3(size, size * 0.35f, size * 0.8f);
                o.AddComponent<MeshRenderer>().Set(meshes.Tile, material);
            });
        }
    }

    private static Transform BuildFigure(World world, ShowcaseMeshes meshes, int index, int total)
    {
        var skin = s_skins[index % s_skins.Length];
        // Two materials are made per figure, for skin and limbs, while eyes and shoes share one
        // each across the build.
        var skinMaterial = new Material(skin, $"skin {index}");
        skinMaterial.SetColor("_ColorHigh", skin);
        var limbMaterial = new Material(skin.Scaled(0.72f), $"limbs {index}");
        var eyes = meshes.EyeMaterial;
        var shoes = meshes.ShoeMaterial;
        int lane = index % 4;
        // Radii 4.4, 6.5, 8.6 and 10.7 for lanes 0 to 3, each 0.3 inside the outer edge of its
        // platform ring.
        float radius = 4.4f + (lane * 2.1f);
        float speed = 2.6f + (lane * 0.45f) + (world.Random.Range(0f, 0.5f));
        // Spreads the figures evenly by index and turns each lane a further 0.37 radians. With 60
        // figures, neighbours in a lane are four indices apart, so 24 degrees.
        float start = MathF.Tau * index / Math.Max(1, total) + (lane * 0.37f);

        return world.CreateObject($"Figure {index}", root =>
        {
            var runner = root.AddComponent<ShowcaseRunner>();
            runner.Radius = radius;
            runner.Speed = speed;
            // Setting the start angle also sets the stride phase, so figures starting at different
            // angles don't swing their limbs in unison.
            runner.StartAngle = start;
            var shadow = root.AddComponent<BlobShadow>();
            shadow.Radius = 0.55f;
            shadow.GroundHeight = 0f;

            var body = world.CreateObject("Body", root.Transform);
            // The runner rewrites this position every frame, with 0.72 as the lowest point of its
            // bob; keep the two values equal.
            body.Transform.LocalPosition = new Vector3(0f, 0.72f, 0f);
            Part(world, body.Transform, "Torso", meshes.Torso, skinMaterial, new Vector3(0f, 0.3f, 0f), Vector3.One);
            Part(world, body.Transform, "Head", meshes.Head, skinMaterial, new Vector3(0f, 1.0f, 0f), Vector3.One);
            Part(world, body.Transform, "Eye L", meshes.Eye, eyes, new Vector3(-0.13f, 1.05f, -0.33f), Vector3.One);
            Part(world, body.Transform, "Eye R", meshes.Eye, eyes, new Vector3(0.13f, 1.05f, -0.33f), Vector3.One);
            runner.Body = body.Transform;
            runner.LeftArm = Limb(world, body.Transform, "Arm L", new Vector3(-0.38f, 0.58f, 0f), meshes.Limb, limbMaterial, -0.24f);
            runner.RightArm = Limb(world, body.Transform, "Arm R", new Vector3(0.38f, 0.58f, 0f), meshes.Limb, limbMaterial, -0.24f);
            // Legs hang from the root and not the body, so they don't lean or bob with it as the
            // head, torso and arms do.
            runner.LeftLeg = Limb(world, root.Transform, "Leg L", new Vector3(-0.15f, 0.68f, 0f), meshes.Limb, limbMaterial, -0.3f);
            runner.RightLeg = Limb(world, root.Transform, "Leg R", new Vector3(0.15f, 0.68f, 0f), meshes.Limb, limbMaterial, -0.3f);
            // Parented to the leg's joint so that the shoe swings with it. At rest its centre is
            // at 0.68 - 0.62 = 0.06, half its height of 0.12, which puts the sole on the ground.
            Part(world, runner.LeftLeg, "Shoe L", meshes.Shoe, shoes, new Vector3(0f, -0.62f, -0.06f), Vector3.One);
            Part(world, runner.RightLeg, "Shoe R", meshes.Shoe, shoes, new Vector3(0f, -0.62f, -0.06f), Vector3.One);
        }).Transform;
    }

    /// <summary>
    /// Makes an empty joint at the pivot and hangs the mesh below it by the negative drop. The
    /// joint is returned, so rotating it swings the limb from its upper end and not about its
    /// middle.
    /// </summary>
    private static Transform Limb(World world, Transform parent, string name, Vector3 pivot, Mesh mesh, Material material, float drop)
    {
        var joint = world.CreateObject(name, parent);
        joint.Transform.LocalPosition = pivot;
        Part(world, joint.Transform, name + " Mesh", mesh, material, new Vector3(0f, drop, 0f), Vector3.One);
        return joint.Transform;
    }

    /// <summary>
    /// Each call adds one mesh renderer. A figure makes ten, four of them through Limb, and
    /// PartsPerFigure must follow if that changes.
    /// </summary>
    private static void Part(World world, Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>The shared meshes and materials of one showcase build.</summary>
    private sealed class ShowcaseMeshes
    {
        public Mesh Head { get; } = Mesh.Sphere(0.38f, 12, 8, "figure head");

        public Mesh Torso { get; } = Mesh.Capsule(0.3f, 0.9f, 10, 2, "figure torso");

        public Mesh Limb { get; } = Mesh.Capsule(0.1f, 0.58f, 6, 2, "figure limb");

        public Mesh Eye { get; } = Mesh.Sphere(0.065f, 6, 4, "figure eye");

        public Mesh Shoe { get; } = Mesh.Box(new Vector3(0.2f, 0.12f, 0.3f), "figure shoe");

        public Mesh Tile { get; } = TileMesh();

        /// <summary>
        /// One unit across and one high, so an object's local scale is directly its size.
        /// </summary>
        public Mesh Post { get; } = Mesh.Cylinder(0.5f, 1f, 10, "post");

        public Material EyeMaterial { get; } = new(Color.FromBytes(34, 40, 64), "eyes");

        public Material ShoeMaterial { get; } = new(Color.FromBytes(245, 245, 250), "shoes");

        private static Mesh TileMesh()
        {
            // White top, shaded sides: multiplied by the material colour this gives pastel tops with darker sides.
            var b = new MeshBuilder(24, 36);
            b.AddBox(Matrix4x4.Identity, Color.White, new Color(0.74f, 0.74f, 0.8f));
            return b.ToMesh("tile");
        }
    }
}
