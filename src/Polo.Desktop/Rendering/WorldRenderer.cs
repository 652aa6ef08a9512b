using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Raylib_cs;
using Camera = Polo.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Polo.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the top camera: lit meshes (what the camera cannot see left out, round
/// ones coarser where they show small, the rest merged into a few draws), blob shadows on the
/// ground, then lines.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly Vector3 Ambient = new(0.42f, 0.44f, 0.48f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    // Round shapes this small on the screen are drawn from coarser meshes.
    private const float ReducedBelowPixels = 64f;
    private const float LowBelowPixels = 24f;

    private readonly MeshCache meshes;
    private readonly LitShader shader;
    private readonly MeshBatches batches;
    private readonly ShadowDiscs shadows = new();
    private readonly GlCalls? gl;
    private Material material;

    public WorldRenderer(Log log)
    {
        meshes = new MeshCache(log);
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        if (shader.Lit) material.Shader = shader.Shader;
        gl = GlCalls.Load();
        batches = new MeshBatches(material, gl);
    }

    public int CachedMeshes => meshes.Count;
    public int MeshUploads => meshes.Uploads;

    /// <summary>Draws with raylib's own GL state only, as a reference picture for the quicker passes.</summary>
    public bool Plain
    {
        get => batches.Plain;
        set => batches.Plain = value;
    }

    /// <summary>Draw calls of the last frame's world: meshes, shadows, lines.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Clears to the camera's background and draws the world; false when no camera is on.</summary>
    public bool Draw(SceneWalk scene)
    {
        var camera = Camera.Topmost(scene.Cameras);
        if (camera is null)
        {
            Clear(Raylib_cs.Color.Black);
            return false;
        }
        Clear(Space.ToRaylib(camera.backgroundColor with { a = 1f }));
        var view = ViewOf(camera);

        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));
        Raylib.BeginMode3D(view);
        try
        {
            var pixelAngle = PixelAngle(camera);
            SetLight(scene.Lights);
            var calls = DrawOpaque(scene, view.Position, camera.transform.position, pixelAngle);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            BlobShadows.Draw(scene.Meshes, shadows);
            calls += shadows.Draw(material);
            calls += batches.DrawSeeThrough();
            // The lines go out in raylib's own batch, flushed once below.
            if (LineDrawer.Draw(scene.Lines, view.Position, pixelAngle)) calls++;
            DrawCalls = calls;
        }
        finally
        {
            // Left open, raylib's matrix stack would overflow a few frames later.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            meshes.EndFrame();
        }
        return true;
    }

    private void Clear(Raylib_cs.Color colour)
    {
        if (gl is null || Plain)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        gl.ClearAll();
    }

    /// <summary>Raylib's camera for one of ours; the game's own projection of a point must agree with it.</summary>
    public static Camera3D ViewOf(Camera camera)
    {
        var t = camera.transform;
        var eye = t.position;
        return new Camera3D(Space.ToRaylib(eye), Space.ToRaylib(eye + t.forward), Space.ToRaylib(t.up),
            Math.Clamp(camera.fieldOfView, 1f, 179f), CameraProjection.Perspective);
    }

    private void SetLight(List<Polo.Engine.Rendering.Light> lights)
    {
        var direction = DefaultLightDirection;
        var colour = new Vector3(0.75f);
        var sun = lights.FirstOrDefault(l => l.type == LightType.Directional);
        if (sun is not null)
        {
            direction = sun.transform.forward;
            colour = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        shader.SetLight(Space.ToRaylib(direction), colour, Ambient);
    }

    private int DrawOpaque(SceneWalk scene, Vector3 eye, Vector3 gameEye, float pixelAngle)
    {
        var volume = new ViewVolume(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        foreach (var (renderer, world) in scene.Meshes)
        {
            if (renderer.mesh is not { } mesh) continue;
            var (lo, hi) = mesh.Bounds;
            var (min, max) = BlobShadows.WorldBounds(lo, hi, world);
            if (!volume.MaySee(min, max)) continue;
            if (mesh.Primitive is { } primitive) mesh = Polo.Engine.Rendering.Mesh.Create(primitive, DetailFor(PixelsAcross(min, max, gameEye, pixelAngle)));
            if (meshes.Get(mesh) is not { } cached) continue;
            // The pieces blob shadows fall on: what lies on top is drawn before what it hides.
            var groundTop = !renderer.castShadows && BlobShadows.IsGround(min, max) ? max.Y : float.NaN;
            for (var s = 0; s < cached.Parts.Length; s++)
            {
                if (cached.Parts[s] is { } part && renderer.MaterialFor(s) is { } m)
                    batches.Add(part, world, Space.ToRaylib(m.color), eye, groundTop, cached.Fading[s]);
            }
        }
        return batches.DrawOpaque(eye);
    }

    public static PrimitiveDetail DetailFor(float pixels) =>
        pixels < LowBelowPixels ? PrimitiveDetail.Low : pixels < ReducedBelowPixels ? PrimitiveDetail.Reduced : PrimitiveDetail.Full;

    /// <summary>About how many pixels a box spans on the screen, seen from <paramref name="eye"/>; huge when the eye is inside it.</summary>
    public static float PixelsAcross(Vector3 min, Vector3 max, Vector3 eye, float pixelAngle)
    {
        var radius = Vector3.Distance(min, max) / 2;
        var distance = Vector3.Distance((min + max) / 2, eye);
        return distance <= radius ? float.PositiveInfinity : 2 * radius / (distance * pixelAngle);
    }

    /// <summary>The angle one pixel of the window covers, in radians.</summary>
    private static float PixelAngle(Camera camera) =>
        2f * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f) / Math.Max(1, Raylib.GetScreenHeight());

    public unsafe void Dispose()
    {
        meshes.Dispose();
        batches.Dispose();
        shadows.Dispose();
        // The material's shader is ours; hand back the default before raylib frees the maps.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        shader.Dispose();
    }
}
