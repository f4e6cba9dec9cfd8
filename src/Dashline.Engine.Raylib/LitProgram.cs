using System.Numerics;
using Dashline.Engine.Logging;
using Dashline.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// One of our GLSL programs with its uniform locations and the raylib material that draws with it. Scene-wide
/// values (light, sky, fog, camera position) are sent once per frame; the unlit switch only when it changes.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _skyAmbient;
    private readonly int _skyTop;
    private readonly int _skyHorizon;
    private readonly int _skyBottom;
    private readonly int _viewPos;
    private readonly int _fogRange;
    private readonly int _fogColor;
    private readonly int _unlit;
    private readonly int _camRight;
    private readonly int _camUp;
    private readonly int _camForward;
    private readonly int _camScale;
    private float _unlitValue = -1f;

    private LitProgram(Shader shader, bool instanced)
    {
        Shader = shader;
        if (instanced)
        {
            // raylib 5.5 sends instance matrices to the attribute at the model-matrix location.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        _lightDir = Rl.GetShaderLocation(shader, "lightDir");
        _lightColor = Rl.GetShaderLocation(shader, "lightColor");
        _ambient = Rl.GetShaderLocation(shader, "ambientColor");
        _skyAmbient = Rl.GetShaderLocation(shader, "skyAmbient");
        _skyTop = Rl.GetShaderLocation(shader, "skyTop");
        _skyHorizon = Rl.GetShaderLocation(shader, "skyHorizon");
        _skyBottom = Rl.GetShaderLocation(shader, "skyBottom");
        _viewPos = Rl.GetShaderLocation(shader, "viewPos");
        _fogRange = Rl.GetShaderLocation(shader, "fogRange");
        _fogColor = Rl.GetShaderLocation(shader, "fogColor");
        _unlit = Rl.GetShaderLocation(shader, "unlit");
        _camRight = Rl.GetShaderLocation(shader, "camRight");
        _camUp = Rl.GetShaderLocation(shader, "camUp");
        _camForward = Rl.GetShaderLocation(shader, "camForward");
        _camScale = Rl.GetShaderLocation(shader, "camScale");
        Material = Rl.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>The material whose shader is this program; its albedo map is set per draw.</summary>
    public Raylib_cs.Material Material;

    /// <summary>Compiles a program; a compile failure is logged and leaves raylib's default shader in its place.</summary>
    public static LitProgram Load(string name, string vertex, string fragment, bool instanced, ILog log)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault() || !Rl.IsShaderValid(shader))
        {
            log.Error($"Renderer: shader '{name}' did not compile; drawing unlit with the default shader.");
        }

        return new LitProgram(shader, instanced);
    }

    /// <summary>Sends the scene-wide values of this frame.</summary>
    public void SetFrame(RenderSettings s, in CameraView view, float aspect)
    {
        var ld = s.LightDirection;
        Set(_lightDir, ld);
        Set(_lightColor, Rgb(s.LightColor) * MathF.Max(0f, s.LightIntensity));
        Set(_ambient, Rgb(s.Ambient));
        Set(_skyAmbient, s.SkyAmbient);
        Set(_skyTop, Rgb(s.SkyTop));
        Set(_skyHorizon, Rgb(s.SkyHorizon));
        Set(_skyBottom, Rgb(s.SkyBottom));
        Set(_viewPos, view.Position);
        Set(_fogRange, new Vector2(s.FogNear, MathF.Max(s.FogFar, s.FogNear + 0.01f)));
        var fc = s.FogColor;
        Set(_fogColor, new Vector4(fc.R, fc.G, fc.B, s.FogFromSky ? 1f : 0f));
        Set(_camRight, view.Right);
        Set(_camUp, view.Up);
        Set(_camForward, view.Forward);
        float tanHalf = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        Set(_camScale, new Vector2(tanHalf * aspect, tanHalf));
    }

    /// <summary>Switches lighting off or on for the next draws.</summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v != _unlitValue)
        {
            _unlitValue = v;
            Set(_unlit, v);
        }
    }

    /// <summary>Points the albedo map at <paramref name="texture"/> with <paramref name="tint"/> as colDiffuse.</summary>
    public void SetAlbedo(Texture2D texture, Raylib_cs.Color tint)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
    }

    public void Dispose()
    {
        // Not UnloadMaterial: it would also unload the textures last bound to the maps, which the caches own.
        Rl.MemFree(Material.Maps);
        Material.Maps = null;
        if (Shader.Id != Rlgl.GetShaderIdDefault())
        {
            Rl.UnloadShader(Shader);
        }
    }

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);

    private void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }
    }

    private void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
        }
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    private void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }
}
