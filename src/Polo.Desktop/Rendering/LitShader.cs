/*
 * Compiles a small vertex and fragment shader pair and feeds it one directional light plus an
 * ambient term. The constructor decides Lit once and looks up the uniform locations only when it
 * is true; SetLight and Dispose do nothing otherwise. Light values stay in the shader until the
 * next SetLight call.
 */
using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Per-vertex Lambert light: raylib's default shader is unlit, and flat-coloured primitives
/// read as blobs without it. Falls back to the unlit default when GLSL 3.3 is not there.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib fills mvp, matNormal and colDiffuse by name; the three light uniforms must match the
    /// strings in the constructor. lightDir is the way light travels, hence the minus: light going
    /// (0,-1,0) on a normal of (0,1,0) gives d = 1, while faces turned away get ambient only.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = ambient + lightColor * d;
            fragColor = vec4(vertexColor.rgb * colDiffuse.rgb * lit, vertexColor.a * colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly int lightDirLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // When compiling fails raylib can hand back its default shader, which passes as valid, so
        // the id is compared too.
        Lit = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Lit) return;
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
    }

    public Shader Shader { get; }
    public bool Lit { get; }

    /// <summary>Direction the light travels, in raylib space, and its colour times intensity.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!Lit) return;
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib, so only one compiled here is unloaded.
        if (Lit) Raylib.UnloadShader(Shader);
    }
}
