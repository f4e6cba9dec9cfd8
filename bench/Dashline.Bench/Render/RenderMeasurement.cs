/*
 * Times the engine's own frame loop against direct raylib draws of a snapshot of the same scene,
 * and prints the medians. Run builds the world and the window, warms up, counts allocation,
 * captures a BareScene, then stores one figure in milliseconds per frame for each loop in each
 * round. OurFrame steps and renders the live world, while BareScene replays matrices, colours and
 * a view frozen at capture, so its loops do no scene work. The backend has to be initialized
 * before the capture, which uploads meshes and loads shaders. SetExtras changes live scene state,
 * so a round that turns the extras off must turn them on again.
 */
using System.Diagnostics;
using System.Numerics;
using Dashline.Engine.Hosting;
using Dashline.Engine.Randomness;
using Dashline.Engine.Raylib;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Dashline.Game.Showcase;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Bench.Render;

/// <summary>
/// The "render" measurement: the showcase (60 figures of 10 parts, 200 static pieces) in a 1280×720 window,
/// drawn by our renderer (world frame included) and, in the same window and run, by bare Raylib-cs loops that draw
/// the same meshes with the same matrices and shader: one DrawMesh per object, and one DrawMeshInstanced per mesh.
/// The bare loops draw no sky, no shadows and no UI. All loops film the wide view (the camera switching is held). Frames
/// are uncapped; rounds alternate so that machine load hits all loops alike; medians are reported. Needs a display:
/// run it under xvfb-run.
/// </summary>
public static unsafe class RenderMeasurement
{
    /// <summary>The name the measurement runs under: <c>dotnet run -c Release --project bench/Dashline.Bench -- render</c>.</summary>
    public const string Name = "render";

    private const int WarmupFrames = 240;
    private const int FramesPerRound = 240;
    /// <summary>
    /// Kept odd so that Median picks a true middle round: with 5 values it takes index 2 of the
    /// sorted list.
    /// </summary>
    private const int Rounds = 5;
    private const int AllocationFrames = 600;

    /// <summary>Runs the measurement and prints its figures; returns the process exit code.</summary>
    public static int Run(TextWriter output)
    {
        // A string from the probe is the reason to stop: it is printed and the exit code is 1,
        // before a world or window is made.
        if (DisplayProbe.Check() is string noDisplay)
        {
            output.WriteLine(noDisplay);
            return 1;
        }

        // The using declarations are disposed in reverse order: the bare scene first, then the
        // backend, then the world. The bare scene's GPU meshes and shaders are therefore released
        // before the backend goes.
        using var world = new World(new GameTime(), new GameRandom(1));
        world.Scenes.Add(ShowcaseScene.SceneName, ShowcaseScene.Build);
        using var backend = new RaylibBackend(new HostOptions { Seed = 1 }, "Dashline render benchmark");
        backend.Initialize(world);
        world.LoadSceneNow(0);

        // The wide view throughout: the bare loops draw one fixed view, and the chase view costs more fill.
        var director = world.FindObjectOfType<ShowcaseDirector>()!;
        director.Enabled = false;
        director.Wide!.Priority = 20;
        director.Close!.Priority = 10;

        // The cost of a frame, not the frame-rate cap.
        Rl.SetTargetFPS(0);
        // At a fixed 1/60 s per frame, 240 frames move the scene 4 s of game time, however fast
        // they are drawn.
        for (int i = 0; i < WarmupFrames; i++)
        {
            OurFrame(world, backend);
        }

        // Steady-state allocation, before the rounds switch the sky, shadows and UI off and on.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counts only what this thread allocates, and the printed figure is the total for all 600
        // frames, not a figure per frame.
        for (int i = 0; i < AllocationFrames; i++)
        {
            OurFrame(world, backend);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Poses and view are frozen here, after the warm-up and allocation frames and with the
        // wide camera already preferred. The live scene keeps animating in our loops while the
        // bare loops repeat this one moment.
        using var bare = BareScene.Capture(world);
        // Untimed draws through both bare paths, so that first-use costs such as JIT compilation
        // stay out of round one.
        for (int i = 0; i < 30; i++)
        {
            bare.DrawEach();
            bare.DrawInstanced();
        }

        var settings = world.FindObjectOfType<RenderSettings>()!;
        var ui = world.FindObject("Showcase UI");
        var shadows = new List<BlobShadow>();
        world.FindObjectsOfType(shadows);
        var oursMeshesOnly = new List<double>();
        var ours = new List<double>();
        var oursWorld = new List<double>();
        var each = new List<double>();
        var instanced = new List<double>();
        int drawCalls = 0;
        long triangles = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Sums the world's share of the same frames that the outer timestamp covers, so it is
            // a part of the "ours" figure and not an addition to it.
            double worldMs = 0;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                worldMs += OurFrame(world, backend);
            }

            ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
            // Read before the extras go off, or the counts would describe the reduced frame. Each
            // round overwrites them, so the report shows the last round's.
            drawCalls = backend.Stats.DrawCalls;
            triangles = backend.Stats.Triangles;
            oursWorld.Add(worldMs / FramesPerRound);

            // The same scene with the sky, the shadows and the UI off: what the bare loops draw, through the engine.
            SetExtras(settings, shadows, ui, false);
            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                OurFrame(world, backend);
            }

            oursMeshesOnly.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
            // Restored outside the timed spans, so the next round starts with the full scene and
            // the switching costs no loop any time.
            SetExtras(settings, shadows, ui, true);

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                bare.DrawEach();
            }

            each.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);

            start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                bare.DrawInstanced();
            }

            instanced.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerRound);
        }

        // Each median is taken on its own list, so the ratios below compare medians that may come
        // from different rounds.
        double o = Median(ours);
        double e = Median(each);
        double n = Median(instanced);
        output.WriteLine($"render: {Rl.GetScreenWidth()}x{Rl.GetScreenHeight()}, {ShowcaseScene.DefaultFigures} figures x {ShowcaseScene.PartsPerFigure} parts + {ShowcaseScene.DefaultStaticPieces} static pieces + platform = {bare.Count} mesh objects, {triangles} triangles; median of {Rounds} rounds of {FramesPerRound} uncapped frames");
        output.WriteLine($"  ours (world frame + sky + meshes + {shadows.Count} shadows + UI panel): {o:F2} ms/frame ({1000 / o:F0} FPS), of which world frame {Median(oursWorld):F2} ms; {drawCalls} draw calls; {allocated} B allocated in {AllocationFrames} frames");
        double m = Median(oursMeshesOnly);
        output.WriteLine($"  ours, sky, shadows and UI off:     {m:F2} ms/frame ({1000 / m:F0} FPS)");
        output.WriteLine($"  bare loop, DrawMesh per object:     {e:F2} ms/frame ({1000 / e:F0} FPS), {bare.Count} draw calls");
        output.WriteLine($"  bare loop, DrawMeshInstanced per mesh: {n:F2} ms/frame ({1000 / n:F0} FPS), {bare.MeshCount} draw calls");
        output.WriteLine($"  ours / bare DrawMesh = {o / e:F2} (goal <= 1.25); ours / bare instanced = {o / n:F2}; without sky, shadows and UI {m / n:F2}");
        // The lists are still in round order because Median sorts a copy, so index i means the
        // same round in all four.
        output.WriteLine($"  rounds (ours | ours bare-equivalent | DrawMesh | instanced): {string.Join("  ", ours.Select((v, i) => $"{v:F1}|{oursMeshesOnly[i]:F1}|{each[i]:F1}|{instanced[i]:F1}"))}");
        return 0;
    }

    /// <summary>
    /// Returns only the milliseconds spent in World.Frame; BeginFrame and Render fall outside this
    /// inner timing but inside the caller's.
    /// </summary>
    private static double OurFrame(World world, RaylibBackend backend)
    {
        backend.BeginFrame(world);
        long start = Stopwatch.GetTimestamp();

        // Fixed game time per frame so every round animates the same scene whatever the speed.
        world.Frame(1f / 60f);
        double worldMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        backend.Render(world, world.Time.Alpha, lastFrame: false);
        return worldMs;
    }

    /// <summary>
    /// Switches sky, UI and shadows together. A missing UI object is skipped, and the shadow list
    /// itself is left unchanged, so its count still holds for the report.
    /// </summary>
    private static void SetExtras(RenderSettings settings, List<BlobShadow> shadows, SceneObject? ui, bool on)
    {
        settings.DrawSky = on;
        ui?.SetActive(on);
        for (int i = 0; i < shadows.Count; i++)
        {
            shadows[i].Enabled = on;
        }
    }

    /// <summary>
    /// Takes the element at Count / 2 of a sorted copy: the middle for an odd count, the upper of
    /// the two middle values for an even one. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The showcase's meshes, matrices and colours at one moment, drawn straight through raylib.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _meshes;
        /// <summary>
        /// Runs parallel to _matrices and _colors, one entry per renderer, and holds an index into
        /// _meshes. Renderers using meshes A, B, A give _meshes = [A, B], _meshOf = [0, 1, 0] and
        /// instance lists of 2 and 1 matrices.
        /// </summary>
        private readonly int[] _meshOf;
        private readonly Matrix4x4[] _matrices;
        private readonly Raylib_cs.Color[] _colors;
        private readonly Matrix4x4[][] _instanceMatrices;
        private readonly LitProgram _lit;
        private readonly LitProgram _litInstanced;
        private readonly RenderSettings _settings;
        private readonly CameraView _view;
        /// <summary>
        /// Wraps rlgl's built-in default texture, which this class does not own and so does not
        /// unload in Dispose.
        /// </summary>
        private readonly Texture2D _white;

        private BareScene(World world)
        {
            var registry = RenderRegistry.Of(world);
            _settings = registry.Settings ?? RenderSettings.Defaults;
            _view = CameraLookup.Resolve(world, _settings, world.Time.Alpha);
            var meshIndex = new Dictionary<Dashline.Engine.Rendering.Mesh, int>();
            var meshes = new List<Raylib_cs.Mesh>();
            var renderers = registry.MeshRenderers;
            _meshOf = new int[renderers.Count];
            _matrices = new Matrix4x4[renderers.Count];
            _colors = new Raylib_cs.Color[renderers.Count];
            var perMesh = new List<List<Matrix4x4>>();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!meshIndex.TryGetValue(r.Mesh!, out int m))
                {
                    m = meshes.Count;
                    meshIndex[r.Mesh!] = m;
                    meshes.Add(GpuMeshCache.Upload(r.Mesh!));
                    perMesh.Add(new List<Matrix4x4>());
                }

                var c = r.Material!.BaseColor;
                _meshOf[i] = m;
                // System.Numerics keeps translation in M41 to M43, while raylib expects it in M14,
                // M24 and M34, hence the transpose.
                _matrices[i] = Matrix4x4.Transpose(r.Transform.GetRenderMatrix(world.Time.Alpha));
                _colors[i] = new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte);
                // A struct copy, so the matrix kept for DrawEach stays intact. After the transpose
                // the fourth row of an affine matrix is just 0, 0, 0, 1, which leaves room to
                // carry the colour per instance.
                var t = _matrices[i];
                t.M41 = c.R;
                t.M42 = c.G;
                t.M43 = c.B;
                t.M44 = c.A;
                perMesh[m].Add(t);
            }

            _meshes = meshes.ToArray();
            _instanceMatrices = perMesh.Select(l => l.ToArray()).ToArray();
            _lit = LitProgram.Load("bare lit", ShaderSources.LitVertex, ShaderSources.LitFragment, false, world.Log);
            _litInstanced = LitProgram.Load("bare lit instanced", ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, true, world.Log);
            _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        public int Count => _matrices.Length;

        public int MeshCount => _meshes.Length;

        public static BareScene Capture(World world) => new(world);

        public void DrawEach()
        {
            Begin(_lit);
            for (int i = 0; i < _matrices.Length; i++)
            {
                _lit.SetAlbedo(_white, _colors[i]);
                Rl.DrawMesh(_meshes[_meshOf[i]], _lit.Material, _matrices[i]);
            }

            End();
        }

        public void DrawInstanced()
        {
            Begin(_litInstanced);
            // White is set once for all meshes because each instance brings its own colour in its
            // matrix.
            _litInstanced.SetAlbedo(_white, Raylib_cs.Color.White);
            for (int m = 0; m < _meshes.Length; m++)
            {
                var list = _instanceMatrices[m];
                // Pins the array so the garbage collector cannot move it while raylib reads the
                // pointer. No list is empty, as each is created together with its first matrix.
                fixed (Matrix4x4* p = list)
                {
                    Rl.DrawMeshInstanced(_meshes[m], _litInstanced.Material, p, list.Length);
                }
            }

            End();
        }

        public void Dispose()
        {
            foreach (var m in _meshes)
            {
                Rl.UnloadMesh(m);
            }

            _lit.Dispose();
            _litInstanced.Dispose();
        }

        private void Begin(LitProgram program)
        {
            int w = Rl.GetScreenWidth();
            int h = Rl.GetScreenHeight();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(204, 232, 255, 255));
            // Must come before BeginMode3D, which builds the projection from these planes. The far
            // plane is 1.25 times the fog distance, at least 100 and at most the view's own: fog
            // at 60 gives 75, raised to 100, while fog at 200 gives 250.
            Rlgl.SetClipPlanes(_view.Near, MathF.Min(_view.Far, MathF.Max(_settings.FogFar * 1.25f, 100f)));
            Rl.BeginMode3D(new Camera3D(_view.Position, _view.Position + _view.Forward, _view.Up, _view.FieldOfView, CameraProjection.Perspective));
            // The cast keeps the aspect ratio fractional: 1280 / 720 is about 1.78, where integer
            // division would give 1.
            program.SetFrame(_settings, _view, (float)w / h);
            program.SetUnlit(false);
        }

        private static void End()
        {
            Rl.EndMode3D();
            Rl.EndDrawing();
        }
    }
}
