namespace Dashline.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the 3D pass. One lighting model everywhere: a directional light with wrapped
/// (soft) falloff, ambient light tinted by the sky colours by the surface direction, and distance fog in the
/// colour of the sky behind the point, so far things melt into the sky. raylib binds the attribute and uniform
/// names used here (vertexPosition, vertexTexCoord, vertexNormal, vertexColor, mvp, matModel, matNormal,
/// colDiffuse, texture0).
/// </summary>
internal static class ShaderSources
{
    private const string SkyFunction = @"
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;

vec3 skyColor(vec3 dir)
{
    float y = clamp(dir.y, -1.0, 1.0);
    if (y >= 0.0)
    {
        return mix(skyHorizon, skyTop, pow(y, 0.55));
    }

    return mix(skyHorizon, skyBottom, pow(-y, 0.45));
}
";

    // Light and fog are worked out per vertex: on software GL the pixel work is what costs, and the flat-coloured
    // low-poly shapes look the same lit per vertex.
    private const string LightingFunctions = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform float skyAmbient;
uniform vec3 viewPos;
uniform vec2 fogRange;
uniform vec4 fogColor;
uniform float unlit;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragLight;
out vec4 fragFog;

void shade(vec3 worldPos, vec3 normal, vec4 color, vec2 uv)
{
    fragTexCoord = uv;
    fragColor = color;
    if (unlit > 0.5)
    {
        fragLight = vec3(1.0);
    }
    else
    {
        vec3 n = normalize(normal);

        // Wrapped diffuse: the terminator moves past 90 degrees so the shade side still reads, softly.
        float wrapped = clamp((dot(n, -lightDir) + 0.4) / 1.4, 0.0, 1.0);

        // The sky colours tint the ambient light by the face direction without making it brighter.
        vec3 hemi = mix(skyBottom, skyTop, n.y * 0.5 + 0.5);
        vec3 tint = hemi / max(dot(hemi, vec3(0.3333)), 0.01);
        vec3 ambient = ambientColor * mix(vec3(1.0), tint, skyAmbient);
        fragLight = ambient + lightColor * wrapped;
    }

    vec3 toVertex = worldPos - viewPos;
    float dist = length(toVertex);
    float fog = smoothstep(fogRange.x, fogRange.y, dist);
    vec3 fogRgb = fogColor.rgb;
    if (fog > 0.0 && fogColor.a > 0.5)
    {
        fogRgb = skyColor(toVertex / max(dist, 0.0001));
    }

    fragFog = vec4(fogRgb, fog);
}
";

    /// <summary>Vertex program for one mesh per call (raylib's DrawMesh supplies matModel and matNormal).</summary>
    public const string LitVertex = "#version 330\n" + SkyFunction + LightingFunctions + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;

void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    shade(world, mat3(matNormal) * vertexNormal, vertexColor * colDiffuse, vertexTexCoord);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    /// <summary>
    /// Vertex program for instanced calls. Each instance's matrix carries its tint in the bottom row, which an
    /// affine transform leaves at (0, 0, 0, 1): one call can then draw many objects of different colours.
    /// </summary>
    public const string LitInstancedVertex = "#version 330\n" + SkyFunction + LightingFunctions + @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform vec4 colDiffuse;

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);

    // For rotation times scale, M * S^-2 is the inverse transpose: scaled parts keep true normals.
    vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
    shade(world.xyz, mat3(m) * (vertexNormal / max(s2, vec3(1e-8))), vertexColor * colDiffuse * tint, vertexTexCoord);
    gl_Position = mvp * world;
}
";

    /// <summary>Fragment program shared by the lit vertex programs.</summary>
    public const string LitFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragLight;
in vec4 fragFog;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(mix(albedo.rgb * fragLight, fragFog.rgb, fragFog.a), albedo.a);
}
";

    /// <summary>
    /// Vertex program of the sky: a grid covering the screen, given in clip space; each vertex takes the gradient's
    /// colour along its view ray and the pixels between blend them.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + SkyFunction + @"
in vec3 vertexPosition;

uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 camForward;
uniform vec2 camScale;

out vec4 fragColor;

void main()
{
    vec2 ndc = vertexPosition.xy;
    vec3 dir = normalize(camForward + ndc.x * camScale.x * camRight + ndc.y * camScale.y * camUp);
    fragColor = vec4(skyColor(dir), 1.0);
    // On the far plane: drawn after the opaque scene, only the pixels nothing covers pass the depth test.
    gl_Position = vec4(ndc, 1.0, 1.0);
}
";

    /// <summary>Fragment program of the sky.</summary>
    public const string SkyFragment = @"#version 330
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
";
}
