/*
 * Compiles one GLSL program and feeds it the uniforms that raylib does not fill in itself. The
 * constructor looks up their locations once. For a scene, SceneDrawer calls SetLight first, then
 * SetMode before a mesh or batch is drawn, with SetFill added for fill bars. Uniforms stay in the
 * program between draws, so a draw inherits whatever the last one left unless it is set again.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Our one surface shader: directional light with a soft wrap plus ambient and a little sky
/// fill for lit shapes, flat colour for effects, and the two-colour fill bar that reads "_Fill".
/// </summary>
internal sealed class SceneShader : IDisposable
{
    /// <summary>
    /// The fragment source compares the mode with literal numbers, so a change here must be made
    /// there too. Lit has no test of its own: it is what remains when 1, 2 and 3 do not match.
    /// </summary>
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeFill = 2;

    /// <summary>A picture on the shape's faces, shown unlit (a screen glows) over the shape's colour where the picture is clear.</summary>
    public const int ModePicture = 3;

    /// <summary>
    /// A face turned to the light gets a wrap of 1, one side-on to it still gets 0.35 / 1.35, about
    /// 0.26, and light ends where the dot product reaches -0.35. The ambient factor runs from 0.75
    /// for a face pointing down to 1.1 for one pointing up.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec3 fragShade;
        out vec3 fragLocal;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragLocal = vertexPosition;
            fragTexCoord = vertexTexCoord;
            // The light has a direction only, so shading per corner matches shading per pixel on flat faces.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float wrap = max((dot(n, -lightDir) + 0.35) / 1.35, 0.0);
            float sky = 0.5 + 0.5 * n.y;
            fragShade = ambient * (0.75 + 0.35 * sky) + lightColor * wrap * 0.8;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fill test relies on a mesh whose own x runs from -0.5 to 0.5: at a fill of 0.25, the
    /// part up to x = -0.25 gets the tint and the rest gets emptyColor, which the tint does not
    /// touch.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragShade;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform float fill;
        uniform vec4 emptyColor;
        out vec4 finalColor;
        void main()
        {
            // A shape's own colour, or each vertex's in a batch of shapes drawn as one.
            vec4 tint = colDiffuse * fragColor;
            if (mode == 2)
            {
                finalColor = fragLocal.x + 0.5 <= fill ? tint : emptyColor;
                return;
            }
            if (mode == 1)
            {
                finalColor = tint;
                return;
            }
            if (mode == 3)
            {
                // A screen glows: the picture is shown at full strength over the shape's colour.
                vec4 picture = texture(texture0, vec2(1.0 - fragTexCoord.x, fragTexCoord.y));
                finalColor = vec4(mix(tint.rgb, picture.rgb, picture.a), tint.a);
                return;
            }
            finalColor = vec4(tint.rgb * fragShade, tint.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _mode;
    private readonly int _fill;
    private readonly int _emptyColor;
    /// <summary>
    /// The mode last uploaded; -1 equals no mode, so the next SetMode is sure to upload.
    /// </summary>
    private int _currentMode = -1;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _mode = Raylib.GetShaderLocation(Shader, "mode");
        _fill = Raylib.GetShaderLocation(Shader, "fill");
        _emptyColor = Raylib.GetShaderLocation(Shader, "emptyColor");
    }

    public Shader Shader { get; }

    /// <summary>
    /// SceneDrawer puts the shader in its material only when this is true, and otherwise asks for
    /// ModeUnlit.
    /// </summary>
    public bool IsValid { get; }

    public void SetLight(RenderSettings settings)
    {
        // Unit length keeps the shader's dot product within -1 to 1. The direction must not be
        // zero, which would normalize to NaN.
        var direction = Vector3.Normalize(settings.LightDirection);
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(settings.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        _currentMode = -1;
    }

    public void SetMode(int mode)
    {
        if (mode != _currentMode)
        {
            Raylib.SetShaderValue(Shader, _mode, mode, ShaderUniformDataType.Int);
            _currentMode = mode;
        }
    }

    public void SetFill(float fill, EngineColor empty)
    {
        Raylib.SetShaderValue(Shader, _fill, fill, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emptyColor, new Vector4(empty.R, empty.G, empty.B, empty.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// SceneDrawer puts the default shader back in its material before unloading that, so the
    /// program is released here and not twice.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
