using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Per-vertex Lambert light: raylib's default shader is unlit, and flat-coloured primitives
/// read as blobs without it. Drawn instanced: each copy brings its own model matrix, normal
/// matrix and colour, so every copy of a mesh goes in one draw. Falls back to the unlit default
/// when GLSL 3.3 is not there.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceModel;
        in mat3 instanceNormal;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(instanceNormal * vertexNormal);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = ambient + lightColor * d;
            fragColor = vec4(vertexColor.rgb * instanceColor.rgb * lit, vertexColor.a * instanceColor.a);
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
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
    private readonly int viewProjectionLoc;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Lit = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Lit) return;
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
        ModelLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceModel");
        NormalLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceNormal");
        ColorLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        VertexColorLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        // Without every per-copy input the instanced draw would read garbage.
        Lit = ModelLocation >= 0 && NormalLocation >= 0 && ColorLocation >= 0;
    }

    public Shader Shader { get; }
    public bool Lit { get; }

    /// <summary>First of the four attribute locations of the per-copy model matrix.</summary>
    public int ModelLocation { get; }

    /// <summary>First of the three attribute locations of the per-copy normal matrix.</summary>
    public int NormalLocation { get; }

    public int ColorLocation { get; }

    /// <summary>The mesh's own vertex colours; -1 when the compiler dropped it.</summary>
    public int VertexColorLocation { get; }

    /// <summary>Direction the light travels, in raylib space, and its colour times intensity.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        if (!Lit) return;
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Takes the shader into use with raylib's current view and projection (inside 3D mode).</summary>
    public Matrix4x4 Begin()
    {
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, viewProjection);
        return viewProjection;
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
    }
}
