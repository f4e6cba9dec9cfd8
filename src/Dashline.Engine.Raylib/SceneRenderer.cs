using System.Numerics;
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The 3D pass: opaque meshes, sky, blob shadows, transparent meshes and sprites, debug lines. Every frame the
/// registered renderers are sorted into batches by mesh, texture and draw flags (a dictionary lookup each, no
/// allocation once every batch exists); a batch of one is drawn with DrawMesh, larger ones with one
/// DrawMeshInstanced call whatever their colours (the tint travels in the instance matrix). On software GL the
/// number of draw calls is what costs, so a scene of a few hundred objects drawn from a dozen meshes takes about a
/// dozen calls. Objects whose bounding sphere is outside the view are skipped.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowLift = 0.04f;

    // Stretched shadows come in lengths of this step (in radii); a level's few bar kinds need a few meshes.
    private const float BandStep = 0.125f;
    private const int MaxBandSteps = 4096;

    private const BatchFlags ShadowFlags = BatchFlags.Unlit | BatchFlags.Transparent | BatchFlags.DoubleSided | BatchFlags.Shadow;

    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures = new();
    private readonly Dictionary<long, InstanceBatch> _batchByKey = new(64);
    private readonly List<InstanceBatch> _batches = new(64);
    private readonly LitProgram _lit;
    private readonly LitProgram _litInstanced;
    private readonly LitProgram _sky;
    private readonly Rendering.Mesh _skyGrid;
    private readonly Rendering.Mesh _shadowDisc;
    private readonly Dictionary<int, Rendering.Mesh> _shadowBands = new();
    private readonly Rendering.Mesh _quad;
    private readonly Texture2D _white;
    private Frustum _frustum;
    private int _culled;

    public SceneRenderer(ILog log)
    {
        _meshes = new GpuMeshCache();
        _lit = LitProgram.Load("lit", ShaderSources.LitVertex, ShaderSources.LitFragment, false, log);
        _litInstanced = LitProgram.Load("lit instanced", ShaderSources.LitInstancedVertex, ShaderSources.LitFragment, true, log);
        _sky = LitProgram.Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment, false, log);
        _skyGrid = BuildSkyGrid();
        _shadowDisc = BuildShadowBand(0f);
        _quad = Rendering.Mesh.Quad("sprite");
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The uploaded textures, shared with the UI painter.</summary>
    public GpuTextureCache Textures => _textures;

    /// <summary>Meshes currently uploaded.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the scene of <paramref name="registry"/> seen from <paramref name="view"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderRegistry registry, float alpha, in CameraView view, int width, int height, RenderStats stats)
    {
        var settings = registry.Settings ?? RenderSettings.Defaults;
        stats.DrawCalls = 0;
        stats.Instances = 0;
        stats.Triangles = 0;
        Rl.ClearBackground(ToRl(settings.ClearColor));

        // Past the end of the fog everything is the sky's colour: a nearer far plane keeps depth precision for free.
        float far = MathF.Min(view.Far, MathF.Max(settings.FogFar * 1.25f, 100f));
        Rlgl.SetClipPlanes(view.Near, MathF.Max(far, view.Near + 1f));
        var camera = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        float aspect = height > 0 ? (float)width / height : 1f;
        _frustum = Frustum.FromView(view.Position, view.Forward, view.Up, view.FieldOfView, aspect, view.Near, far);
        _culled = 0;
        Rl.BeginMode3D(camera);
        _lit.SetFrame(settings, view, aspect);
        _litInstanced.SetFrame(settings, view, aspect);
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Clear();
        }

        CollectMeshes(registry, alpha);
        DrawBatches(stats, BatchFlags.None);
        if (settings.DrawSky)
        {
            // After the opaque scene: software GL then shades only the sky pixels left uncovered.
            _sky.SetFrame(settings, view, aspect);
            Rlgl.DisableDepthMask();
            _sky.SetAlbedo(_white, Raylib_cs.Color.White);
            Rl.DrawMesh(_meshes.Get(_skyGrid), _sky.Material, Matrix4x4.Identity);
            stats.DrawCalls++;
            Rlgl.EnableDepthMask();
        }

        CollectShadows(registry, alpha);
        Rlgl.DisableDepthMask();
        DrawBatches(stats, BatchFlags.Shadow);
        Rlgl.EnableDepthMask();

        CollectSprites(registry, alpha, view);
        Rlgl.DisableDepthMask();
        DrawBatches(stats, BatchFlags.Transparent);
        Rlgl.EnableDepthMask();

        if (registry.DiagnosticsVisible)
        {
            var lines = registry.DebugLines.Lines;
            for (int i = 0; i < lines.Length; i++)
            {
                Rl.DrawLine3D(lines[i].A, lines[i].B, ToRl(lines[i].Color));
            }
        }

        registry.DebugLines.Clear();
        stats.Culled = _culled;
        Rl.EndMode3D();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _litInstanced.Dispose();
        _sky.Dispose();
    }

    /// <summary>A grid over the whole screen in clip space, fine enough that the per-vertex sky gradient looks smooth.</summary>
    private static Rendering.Mesh BuildSkyGrid()
    {
        const int Columns = 16;
        const int Rows = 24;
        var b = new MeshBuilder((Columns + 1) * (Rows + 1), Columns * Rows * 6);
        for (int y = 0; y <= Rows; y++)
        {
            for (int x = 0; x <= Columns; x++)
            {
                b.AddVertex(new Vector3((2f * x / Columns) - 1f, (2f * y / Rows) - 1f, 0f), Vector3.UnitZ, Vector2.Zero, Rendering.Color.White);
            }
        }

        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Columns; x++)
            {
                int i = (y * (Columns + 1)) + x;
                b.AddQuad(i, i + 1, i + Columns + 2, i + Columns + 1);
            }
        }

        return b.ToMesh("sky");
    }

    /// <summary>
    /// A soft shadow of unit radius, dark in the middle with a soft edge (full to 0.55 of the radius, then fading
    /// out): a disc when <paramref name="halfStraight"/> is 0, otherwise a band whose round ends stand that many
    /// radii either side of the centre along X. Built of radii from the centre, so the fade is the same all round.
    /// </summary>
    private static Rendering.Mesh BuildShadowBand(float halfStraight)
    {
        const int CapSegments = 10;
        const int Ring = (CapSegments + 1) * 2;
        var b = new MeshBuilder((Ring * 2) + 1, Ring * 9);
        int c = b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Rendering.Color.White);
        for (int ring = 1; ring <= 2; ring++)
        {
            float r = ring == 1 ? 0.55f : 1f;
            var color = new Rendering.Color(1f, 1f, 1f, ring == 1 ? 0.8f : 0f);
            for (int end = 0; end < 2; end++)
            {
                // The +X end sweeps from -Z round to +Z, the -X end from +Z back round to -Z.
                float x = end == 0 ? halfStraight : -halfStraight;
                for (int i = 0; i <= CapSegments; i++)
                {
                    float a = (MathF.PI * i / CapSegments) - (MathF.PI * 0.5f) + (end * MathF.PI);
                    b.AddVertex(new Vector3(x + (MathF.Cos(a) * r), 0f, MathF.Sin(a) * r), Vector3.UnitY, Vector2.Zero, color);
                }
            }
        }

        int inner = c + 1;
        int outer = c + 1 + Ring;
        for (int i = 0; i < Ring; i++)
        {
            int j = (i + 1) % Ring;
            b.AddTriangle(c, inner + j, inner + i);
            b.AddQuad(inner + i, inner + j, outer + j, outer + i);
        }

        return b.ToMesh(halfStraight > 0f ? "band shadow" : "blob shadow");
    }

    private static Raylib_cs.Color ToRl(Rendering.Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    private void CollectMeshes(RenderRegistry registry, float alpha)
    {
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh is null || material is null || mesh.TriangleCount == 0)
            {
                continue;
            }

            var flags = BatchFlags.None;
            if (material.Unlit)
            {
                flags |= BatchFlags.Unlit;
            }

            if (material.DoubleSided)
            {
                flags |= BatchFlags.DoubleSided;
            }

            if (material.IsTransparent)
            {
                flags |= BatchFlags.Transparent;
            }

            var world = r.Transform.GetRenderMatrix(alpha);

            // Off-screen objects cost vertex work on software GL all the same: skip them.
            if (!_frustum.Intersects(Vector3.Transform(mesh.BoundingCenter, world), mesh.BoundingRadius * MaxScale(world)))
            {
                _culled++;
                continue;
            }

            GetBatch(mesh, material.Texture, flags).Add(world, material.BaseColor);
        }
    }

    private void CollectShadows(RenderRegistry registry, float alpha)
    {
        var shadows = registry.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var world = s.Transform.GetRenderMatrix(alpha);
            var p = world.Translation;
            float ground = s.GroundHeight ?? p.Y;
            float height = MathF.Max(0f, p.Y - ground);
            float fade = s.FadeHeight > 0f ? 1f - Math.Clamp(height / s.FadeHeight, 0f, 1f) : 1f;
            if (fade <= 0f || s.Radius <= 0f)
            {
                continue;
            }

            float radius = s.Radius * (0.6f + (0.4f * fade));
            var tint = new Rendering.Color(0f, 0f, 0f, Math.Clamp(s.Opacity, 0f, 1f) * fade);
            var centre = new Vector3(p.X, ground + ShadowLift, p.Z);
            int steps = s.Length > 2f * s.Radius ? Math.Min(MaxBandSteps, (int)MathF.Round(((s.Length / (2f * s.Radius)) - 1f) / BandStep)) : 0;
            float dx = world.M11;
            float dz = world.M13;
            float across = MathF.Sqrt((dx * dx) + (dz * dz));
            if (steps == 0 || across < 1e-5f)
            {
                if (!_frustum.Intersects(centre, radius))
                {
                    _culled++;
                    continue;
                }

                var m = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(centre);
                GetBatch(_shadowDisc, null, ShadowFlags).Add(m, tint);
                continue;
            }

            float reach = radius * (1f + (steps * BandStep));
            if (!_frustum.Intersects(centre, reach))
            {
                _culled++;
                continue;
            }

            // The band lies along the object's X axis laid flat: rows are the turned X, up and Z axes, scaled.
            dx /= across;
            dz /= across;
            var band = new Matrix4x4(
                dx * radius, 0f, dz * radius, 0f,
                0f, 1f, 0f, 0f,
                -dz * radius, 0f, dx * radius, 0f,
                centre.X, centre.Y, centre.Z, 1f);
            GetBatch(ShadowBand(steps), null, ShadowFlags).Add(band, tint);
        }
    }

    private Rendering.Mesh ShadowBand(int steps)
    {
        if (!_shadowBands.TryGetValue(steps, out var mesh))
        {
            mesh = BuildShadowBand(steps * BandStep);
            _shadowBands[steps] = mesh;
        }

        return mesh;
    }

    private void CollectSprites(RenderRegistry registry, float alpha, in CameraView view)
    {
        var sprites = registry.Sprites;
        if (sprites.Count == 0)
        {
            return;
        }

        var faceCamera = Matrix4x4.CreateFromQuaternion(view.Rotation);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Color.A <= 0f)
            {
                continue;
            }

            var world = s.Transform.GetRenderMatrix(alpha);
            float reach = 0.71f * MathF.Max(s.Size.X, s.Size.Y) * (s.Billboard ? 1f : MaxScale(world));
            if (!_frustum.Intersects(world.Translation, reach))
            {
                _culled++;
                continue;
            }

            var batch = GetBatch(_quad, s.Texture, BatchFlags.Unlit | BatchFlags.Transparent | BatchFlags.DoubleSided);
            Matrix4x4 m;
            if (s.Billboard)
            {
                var size = s.Size;
                m = Matrix4x4.CreateScale(size.X, size.Y, 1f) * faceCamera * Matrix4x4.CreateTranslation(world.Translation);
            }
            else
            {
                m = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f) * world;
            }

            batch.Add(m, s.Color);
        }
    }

    private InstanceBatch GetBatch(Rendering.Mesh mesh, Texture? texture, BatchFlags flags)
    {
        int slot = 0;
        Texture2D gpuTexture = _white;
        if (texture is not null)
        {
            gpuTexture = _textures.Get(texture, out slot);
        }

        long key = ((long)mesh.Id << 24) | ((long)slot << 4) | (long)flags;
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(mesh, texture, flags);
            _batchByKey[key] = batch;
            _batches.Add(batch);
        }

        batch.GpuTexture = gpuTexture;
        return batch;
    }

    /// <summary>Draws the batches of one pass: opaque (<see cref="BatchFlags.None"/>), shadows or transparent.</summary>
    private void DrawBatches(RenderStats stats, BatchFlags pass)
    {
        const BatchFlags PassFlags = BatchFlags.Transparent | BatchFlags.Shadow;
        var wanted = pass == BatchFlags.Shadow ? ShadowFlags & PassFlags : pass;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0 || (b.Flags & PassFlags) != wanted)
            {
                continue;
            }

            DrawBatch(b, stats);
        }
    }

    private void DrawBatch(InstanceBatch b, RenderStats stats)
    {
        var gpu = _meshes.Get(b.Mesh);
        bool doubleSided = (b.Flags & BatchFlags.DoubleSided) != 0;
        bool unlit = (b.Flags & BatchFlags.Unlit) != 0;
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (b.Count == 1)
        {
            var t = b.Transforms[0];
            var tint = new Raylib_cs.Color(ToByte(t.M41), ToByte(t.M42), ToByte(t.M43), ToByte(t.M44));
            t.M41 = 0f;
            t.M42 = 0f;
            t.M43 = 0f;
            t.M44 = 1f;
            _lit.SetUnlit(unlit);
            _lit.SetAlbedo(b.GpuTexture, tint);
            Rl.DrawMesh(gpu, _lit.Material, t);
        }
        else
        {
            _litInstanced.SetUnlit(unlit);
            _litInstanced.SetAlbedo(b.GpuTexture, Raylib_cs.Color.White);
            fixed (Matrix4x4* p = b.Transforms)
            {
                Rl.DrawMeshInstanced(gpu, _litInstanced.Material, p, b.Count);
            }
        }

        if (doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        stats.DrawCalls++;
        stats.Instances += b.Count;
        stats.Triangles += (long)b.Count * b.Mesh.TriangleCount;
    }

    /// <summary>The largest stretch of a row-vector world matrix (the longest of its three basis rows).</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        float y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        float z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
