using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Physics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using static Dashline.Game.Shared.GameNames;

namespace Dashline.Game.Levels;

/// <summary>
/// Templates of the track's obstacles, built from a level's <see cref="ObstacleKind"/> and one
/// <see cref="ObstaclePlacement"/>. Every volume that knocks runners down is a trigger tagged "Obstacle" on the
/// level's obstacle layer, which is also what the AI's look-ahead rays see. Meshes are shared between copies.
/// </summary>
public static class ObstacleTemplates
{
    private const float StripeLength = 0.55f;
    private const float PostRadius = 0.22f;
    private const float SweepDash = 0.7f;
    private const float SweepWidth = 0.14f;

    // A bar's shadow: as wide as this many times its thickness each side of its middle, and a little lighter than a
    // runner's, so the two never read as one.
    private const float BarShadowWidth = 1.1f;
    private const float BarShadowOpacity = 0.32f;

    private static readonly Dictionary<string, Mesh> s_meshes = new();
    private static readonly AnimatorController s_trapController = CreateTrapController();

    /// <summary>The animation controller of spike traps: one bool, "Active", and a single still state.</summary>
    public static AnimatorController TrapController => s_trapController;

    /// <summary>
    /// A turning bar: a steel post, a rotor (the <see cref="Rotating.rotatingPart"/>) at <see cref="ObstacleKind.Height"/>
    /// carrying the striped bar and its hazard volume, an <see cref="Obstacle"/> that stops the <see cref="Rotating"/>
    /// and switches the volume off at game over. A "bar" turns about its middle, an "arm" about its end; at start angle 0 it points across the
    /// track to the right, casting a soft shadow on the track under it. The copy's local frame is the course's at the
    /// post: x across, -z ahead. A dashed red circle
    /// is painted on the track where the bar's end sweeps, only between <paramref name="trackLeft"/> and
    /// <paramref name="trackRight"/> (the track's edges in that frame), so its reach reads before it comes round.
    /// </summary>
    public static Template Bar(string name, ObstacleKind kind, ObstaclePlacement placement, int obstacleLayer, float trackLeft = float.NegativeInfinity, float trackRight = float.PositiveInfinity)
    {
        return new Template(name, root =>
        {
            var world = root.World;
            var post = world.CreateObject("Post", root.Transform);
            post.AddComponent<MeshRenderer>().Set(PostMesh(kind.Height), TrackVisuals.VertexColored);
            float reach = (kind.Type == "arm" ? kind.Length : kind.Length * 0.5f) + (kind.Thickness * 0.5f);
            if (SweepMesh(reach, trackLeft, trackRight) is { } sweep)
            {
                var ring = world.CreateObject("Sweep", root.Transform);
                var painted = ring.AddComponent<MeshRenderer>();
                painted.Set(sweep, TrackVisuals.VertexColored);
                painted.CastShadow = false;
            }

            var rotor = world.CreateObject("Rotor", root.Transform);
            rotor.Transform.LocalPosition = new Vector3(0f, kind.Height, 0f);
            rotor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, placement.StartAngle * (MathF.PI / 180f));
            var body = rotor.AddComponent<Rigidbody>();
            body.IsKinematic = true;

            bool arm = kind.Type == "arm";
            var bar = world.CreateObject("Bar", rotor.Transform);
            bar.Tag = Tags.Obstacle;
            bar.Layer = obstacleLayer;
            bar.AddComponent<MeshRenderer>().Set(BarMesh(kind.Length, kind.Thickness, arm), TrackVisuals.VertexColored);
            var hazard = bar.AddComponent<BoxCollider>();
            hazard.IsTrigger = true;
            hazard.Size = new Vector3(kind.Length, kind.Thickness, kind.Thickness);
            hazard.Center = arm ? new Vector3(kind.Length * 0.5f, 0f, 0f) : Vector3.Zero;

            // A soft band on the track straight under the bar turns with it: the bar's height and reach read at a
            // glance, even from behind.
            var shadow = world.CreateObject("Shadow", rotor.Transform);
            shadow.Transform.LocalPosition = new Vector3(arm ? kind.Length * 0.5f : 0f, -kind.Height, 0f);
            var band = shadow.AddComponent<BlobShadow>();
            band.Length = kind.Length + kind.Thickness;
            band.Radius = kind.Thickness * BarShadowWidth;
            band.Opacity = BarShadowOpacity;

            var rotating = root.AddComponent<Rotating>();
            rotating.rotatingPart = body;
            rotating.speed = placement.Speed;
            rotating.durable = placement.Durable;
            rotating.durableangle = placement.Durableangle;
            rotating.rotateTime = placement.RotateTime;

            // At game over the bar stops turning (a stepped one after its step and pause) and its volume goes off at
            // once, so a runner lying or standing in its sweep after the race is never hit again.
            var obstacle = root.AddComponent<Obstacle>();
            obstacle.workingComponents = new Component?[] { rotating, hazard };
        });
    }

    /// <summary>
    /// One spike trap for one lane: a dark plate, the steel spikes that rise and sink (<see cref="SpikeVisual"/>), and
    /// the hazard volume that is live only while they are up, switched by <see cref="Spikes"/> every
    /// <see cref="ObstaclePlacement.AttackTime"/> seconds from phase <paramref name="beginAt"/>, and an
    /// <see cref="Obstacle"/> that lowers the spikes for good and switches the volume off at game over.
    /// </summary>
    public static Template SpikeTrap(string name, ObstacleKind kind, ObstaclePlacement placement, float beginAt, int obstacleLayer)
    {
        return new Template(name, root =>
        {
            var world = root.World;
            var animator = root.AddComponent<Animator>();
            animator.Controller = s_trapController;

            var plate = world.CreateObject("Plate", root.Transform);
            plate.AddComponent<MeshRenderer>().Set(PlateMesh(kind.Width, kind.Depth), TrackVisuals.VertexColored);

            var spikes = world.CreateObject("Spikes", root.Transform);
            spikes.AddComponent<MeshRenderer>().Set(SpikeMesh(kind.Width, kind.Depth), TrackVisuals.VertexColored);

            var zone = world.CreateObject("Hazard", root.Transform);
            zone.Tag = Tags.Obstacle;
            zone.Layer = obstacleLayer;
            var hazard = zone.AddComponent<BoxCollider>();
            hazard.IsTrigger = true;
            hazard.Size = new Vector3(kind.Width * 0.92f, 0.6f, kind.Depth * 0.9f);
            hazard.Center = new Vector3(0f, 0.3f, 0f);

            var trap = root.AddComponent<Spikes>();
            trap.attackTime = placement.AttackTime;
            trap.beginAt = beginAt;

            var visual = root.AddComponent<SpikeVisual>();
            visual.spikes = spikes.Transform;
            visual.hazard = hazard;
            visual.trap = trap;

            // At game over the spikes go down and stay down, and the volume is off from that very step.
            root.AddComponent<Obstacle>().workingComponents = new Component?[] { trap, hazard };
        });
    }

    private static AnimatorController CreateTrapController()
    {
        var controller = new AnimatorController("Spike Trap");
        controller.AddParameter(AnimatorParameters.Active, AnimatorParameterType.Bool);
        controller.DefaultState = controller.AddState("Trap");
        return controller;
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(key, out var mesh))
            {
                mesh = make();
                s_meshes[key] = mesh;
            }

            return mesh;
        }
    }

    // Dashes along the circle of the bar's reach, flat on the track; null when no dash falls on the track.
    private static Mesh? SweepMesh(float radius, float left, float right)
    {
        string key = $"sweep {radius} {left} {right}";
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(key, out var cached))
            {
                return cached;
            }
        }

        var b = new MeshBuilder();
        int dashes = Math.Max(12, (int)MathF.Round(MathF.Tau * radius / SweepDash));
        float step = MathF.Tau / dashes;
        float dash = radius * step * 0.55f;
        for (int i = 0; i < dashes; i++)
        {
            float angle = (i + 0.5f) * step;
            var at = new Vector3(MathF.Cos(angle) * radius, 0.015f, -MathF.Sin(angle) * radius);
            if (at.X - (dash * 0.5f) < left || at.X + (dash * 0.5f) > right)
            {
                continue;
            }

            b.AddBox(Matrix4x4.CreateScale(SweepWidth, 0.02f, dash) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at), LevelPalette.WarningRed);
        }

        return b.VertexCount == 0 ? null : Cached(key, () => b.ToMesh("bar sweep"));
    }

    private static Mesh PostMesh(float height) => Cached($"post {height}", () =>
    {
        var b = new MeshBuilder();
        float top = height + 0.3f;
        b.AddCylinder(Matrix4x4.CreateScale(0.9f, 0.12f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.06f, 0f), LevelPalette.DarkSteel, LevelPalette.DarkSteel, 16);
        b.AddCylinder(Matrix4x4.CreateScale(PostRadius * 2f, top, PostRadius * 2f) * Matrix4x4.CreateTranslation(0f, top * 0.5f, 0f), LevelPalette.Steel, LevelPalette.Steel, 12);
        b.AddCylinder(Matrix4x4.CreateScale(0.62f, 0.18f, 0.62f) * Matrix4x4.CreateTranslation(0f, top, 0f), LevelPalette.WarningRed, LevelPalette.WarningRed, 12);
        return b.ToMesh("bar post");
    });

    private static Mesh BarMesh(float length, float thickness, bool arm) => Cached($"bar {length} {thickness} {arm}", () =>
    {
        // Stripes start at the hub, so both halves of a bar (or the one of an arm) look alike.
        var b = new MeshBuilder();
        float reach = arm ? length : length * 0.5f;
        int count = Math.Max(1, (int)MathF.Round(reach / StripeLength));
        float stripe = reach / count;
        for (int side = arm ? 1 : -1; side <= 1; side += 2)
        {
            for (int i = 0; i < count; i++)
            {
                float x = side * ((i + 0.5f) * stripe);
                var color = i % 2 == 0 ? LevelPalette.WarningWhite : LevelPalette.WarningRed;
                b.AddBox(Matrix4x4.CreateScale(stripe, thickness, thickness) * Matrix4x4.CreateTranslation(x, 0f, 0f), color);
            }
        }

        b.AddCylinder(Matrix4x4.CreateScale(0.5f, thickness + 0.12f, 0.5f), LevelPalette.DarkSteel, LevelPalette.Steel, 12);
        return b.ToMesh(arm ? "striped arm" : "striped bar");
    });

    private static Mesh PlateMesh(float width, float depth) => Cached($"plate {width} {depth}", () =>
    {
        var b = new MeshBuilder();
        b.AddBox(Matrix4x4.CreateScale(width, 0.08f, depth) * Matrix4x4.CreateTranslation(0f, 0.04f, 0f), LevelPalette.DarkSteel, LevelPalette.DarkSteel);
        b.AddBox(Matrix4x4.CreateScale(width - 0.16f, 0.1f, depth - 0.16f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0f), LevelPalette.Plate, LevelPalette.Plate);
        return b.ToMesh("spike plate");
    });

    private static Mesh SpikeMesh(float width, float depth) => Cached($"spikes {width} {depth}", () =>
    {
        var b = new MeshBuilder();
        int columns = Math.Max(2, (int)MathF.Round(width / 0.42f));
        int rows = Math.Max(2, (int)MathF.Round(depth / 0.42f));
        float cw = (width - 0.2f) / columns;
        float rd = (depth - 0.2f) / rows;
        float half = MathF.Min(cw, rd) * 0.42f;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var at = new Vector3(-((width - 0.2f) * 0.5f) + ((c + 0.5f) * cw), 0.08f, -((depth - 0.2f) * 0.5f) + ((r + 0.5f) * rd));
                AddPyramid(b, at, half, 0.5f, LevelPalette.Steel);
            }
        }

        return b.ToMesh("spikes");
    });

    private static void AddPyramid(MeshBuilder b, Vector3 baseCentre, float half, float height, Color color)
    {
        var apex = baseCentre + new Vector3(0f, height, 0f);
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            baseCentre + new Vector3(-half, 0f, half),
            baseCentre + new Vector3(half, 0f, half),
            baseCentre + new Vector3(half, 0f, -half),
            baseCentre + new Vector3(-half, 0f, -half),
        };

        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var normal = Vector3.Normalize(Vector3.Cross(c - a, apex - a));

            // The tip is a touch lighter so the points catch the eye.
            int ia = b.AddVertex(a, normal, Vector2.Zero, color.Scaled(0.85f));
            int ic = b.AddVertex(c, normal, Vector2.Zero, color.Scaled(0.85f));
            int ip = b.AddVertex(apex, normal, Vector2.Zero, Color.White);
            b.AddTriangle(ia, ic, ip);
        }
    }
}
