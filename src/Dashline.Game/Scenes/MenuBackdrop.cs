using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Randomness;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// The 3D scene behind the menus: a soft pastel sky, a chunky floating platform with lanes and a finish arch, little
/// islands drifting in the haze and a few runners in the shop's skins idling on the platform (one of them dancing),
/// filmed by a still camera that drifts a little. <paramref name="lookShift"/> of <see cref="Build"/> moves the
/// platform sideways in the picture, so the menus can keep their buttons clear of it. The same every time; it draws
/// nothing from the run's random stream.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Runners on the platform.</summary>
    public const int Runners = 5;

    private static readonly Color s_top = Color.FromBytes(172, 232, 196);
    private static readonly Color s_side = Color.FromBytes(96, 166, 140);
    private static readonly Color s_laneA = Color.FromBytes(196, 242, 214);
    private static readonly Color s_laneB = Color.FromBytes(160, 222, 188);

    /// <summary>
    /// Builds the backdrop into <paramref name="world"/>: the platform is <paramref name="lookShift"/> units right of
    /// the picture's centre (negative: left), <paramref name="dancer"/> names the runner that dances (-1: none) and
    /// <paramref name="distance"/> is how far back the camera stands.
    /// </summary>
    public static void Build(World world, float lookShift = 0f, int dancer = 2, float distance = 12.5f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.CreateObject("Render Settings").AddComponent<RenderSettings>();
        settings.SkyTop = Color.FromBytes(110, 170, 250);
        settings.SkyHorizon = Color.FromBytes(250, 222, 236);
        settings.SkyBottom = Color.FromBytes(255, 238, 214);
        settings.FogColor = settings.SkyHorizon;
        settings.ClearColor = settings.SkyHorizon;
        settings.FogNear = 30f;
        settings.FogFar = 120f;

        BuildPlatform(world);
        BuildIslands(world);
        BuildRunners(world, dancer);
        BuildCamera(world, lookShift, distance);
    }

    private static void BuildPlatform(World world)
    {
        var b = new MeshBuilder(1024, 2048);
        b.AddBox(Matrix4x4.CreateScale(11f, 1.4f, 6f) * Matrix4x4.CreateTranslation(0f, -0.7f, 0f), s_top, s_side);
        b.AddBox(Matrix4x4.CreateScale(10.4f, 0.9f, 5.4f) * Matrix4x4.CreateTranslation(0f, -1.8f, 0f), s_side, s_side.Scaled(0.85f));
        for (int lane = 0; lane < 4; lane++)
        {
            float z = -2.1f + (lane * 1.4f);
            b.AddBox(Matrix4x4.CreateScale(10.6f, 0.02f, 1.3f) * Matrix4x4.CreateTranslation(0f, 0.011f, z), lane % 2 == 0 ? s_laneA : s_laneB);
        }

        // A thin bright rim along the front edge and a chequered finish arch at the back.
        b.AddBox(Matrix4x4.CreateScale(11.04f, 0.08f, 0.08f) * Matrix4x4.CreateTranslation(0f, 0.0f, 3.0f), Color.FromBytes(246, 255, 248));
        var white = Color.FromBytes(250, 250, 252);
        var dark = Color.FromBytes(52, 58, 76);
        b.AddBox(Matrix4x4.CreateScale(0.35f, 2.8f, 0.35f) * Matrix4x4.CreateTranslation(-4.6f, 1.4f, -2.6f), white);
        b.AddBox(Matrix4x4.CreateScale(0.35f, 2.8f, 0.35f) * Matrix4x4.CreateTranslation(4.6f, 1.4f, -2.6f), white);
        for (int i = 0; i < 12; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                var color = (i + row) % 2 == 0 ? white : dark;
                b.AddBox(Matrix4x4.CreateScale(0.8f, 0.4f, 0.3f) * Matrix4x4.CreateTranslation(-4.4f + (i * 0.8f), 2.6f + (row * 0.4f), -2.6f), color);
            }
        }

        var mesh = b.ToMesh("menu platform");
        world.CreateObject("Platform", o => o.AddComponent<MeshRenderer>().Set(mesh, new Material(Color.White, "menu platform")));
    }

    private static void BuildIslands(World world)
    {
        var random = new GameRandom(11);
        var tile = Mesh.Box(Vector3.One, "menu island");
        var colors = new[] { Color.FromBytes(202, 255, 191), Color.FromBytes(155, 226, 255), Color.FromBytes(210, 190, 255), Color.FromBytes(255, 206, 226) };
        for (int i = 0; i < 14; i++)
        {
            float a = random.Range(0.15f, MathF.PI - 0.15f);
            float d = random.Range(22f, 70f);
            float size = random.Range(2.5f, 7f);
            var p = new Vector3(MathF.Cos(a) * d, random.Range(-9f, 2f), -MathF.Sin(a) * d);
            float yaw = random.Range(0f, MathF.Tau);
            var material = new Material(colors[i % colors.Length], "menu island");
            world.CreateObject("Island", o =>
            {
                o.Transform.LocalPosition = p;
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                o.Transform.LocalScale = new Vector3(size, size * 0.35f, size * 0.8f);
                o.AddComponent<MeshRenderer>().Set(tile, material);
            });
        }
    }

    private static void BuildRunners(World world, int dancer)
    {
        var colors = DistinctColors(SkinRecords.Load(GameAssets.Of(world), world.Log), Runners);
        for (int i = 0; i < Runners; i++)
        {
            float x = (i - ((Runners - 1) / 2f)) * 1.55f;
            float z = i % 2 == 0 ? 0.4f : -0.5f;
            var color = colors[i];
            int index = i;
            world.CreateObject("Runner " + (i + 1), root =>
            {
                root.Transform.LocalPosition = new Vector3(x, 0f, z);

                // Figures face -Z; these turn to the camera, each a little differently.
                float yaw = MathF.PI + ((index - 2) * 0.16f);
                root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                RunnerFigure.Build(root, color);
                var runner = root.AddComponent<MenuRunner>();
                runner.dance = index == dancer ? index % RunnerFigureAnimations.DanceCount : -1;
                runner.cycleOffset = index * 0.29f % 1f;
            });
        }
    }

    // Skin colours as far apart in hue as the records allow, so the line-up reads as a crowd of rivals.
    private static List<Color> DistinctColors(IReadOnlyList<CharacterInfo> skins, int count)
    {
        var chosen = new List<Color>(count);
        var hues = new List<float>(count);
        for (int n = 0; n < count; n++)
        {
            int best = n % skins.Count;
            float bestGap = -1f;
            for (int i = 0; i < skins.Count; i++)
            {
                float hue = Hue(skins[i].Color);
                float gap = 1f;
                for (int k = 0; k < hues.Count; k++)
                {
                    float d = MathF.Abs(hue - hues[k]);
                    gap = MathF.Min(gap, MathF.Min(d, 1f - d));
                }

                if (gap > bestGap)
                {
                    bestGap = gap;
                    best = i;
                }
            }

            chosen.Add(skins[best].Color);
            hues.Add(Hue(skins[best].Color));
        }

        return chosen;
    }

    private static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        if (d <= 1e-5f)
        {
            return 0f;
        }

        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + ((c.B - c.R) / d) : 4f + ((c.R - c.G) / d);
        return ((h / 6f) + 1f) % 1f;
    }

    private static void BuildCamera(World world, float lookShift, float distance)
    {
        var target = world.CreateObject("Look Target");
        target.Transform.LocalPosition = new Vector3(-lookShift, 1.6f, 0f);
        var home = new Vector3(-lookShift * 0.55f, 1.2f + (distance * 0.27f), distance);
        var cam = world.CreateObject("Menu Camera", o =>
        {
            o.Transform.LocalPosition = home;
            var v = o.AddComponent<VirtualCamera>();
            v.LookAt = target.Transform;
            v.LookAtOffset = Vector3.Zero;
            v.FieldOfView = 46f;
            o.AddComponent<BackdropSway>().home = home;
        });
        world.CreateObject("Main Camera", o =>
        {
            o.Transform.LocalPosition = cam.Transform.LocalPosition;
            o.Transform.LocalRotation = MathX.LookRotation(target.Transform.LocalPosition - home, Vector3.UnitY);
            o.AddComponent<MainCamera>();
            o.AddComponent<CameraBrain>().IgnoreTimeScale = true;
        });
    }
}
