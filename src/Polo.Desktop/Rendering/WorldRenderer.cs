using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Raylib_cs;
using Camera = Polo.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Polo.Desktop.Rendering;

/// <summary>Draws the 3D scene from the top camera: lit meshes, blob shadows on the ground, then lines.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly Vector3 Ambient = new(0.42f, 0.44f, 0.48f);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    private readonly MeshCache meshes;
    private readonly LitShader shader;
    private readonly List<(Mesh Part, Matrix4x4 Transform, Raylib_cs.Color Color)> transparent = [];
    private Material material;

    public WorldRenderer(Log log)
    {
        meshes = new MeshCache(log);
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        if (shader.Lit) material.Shader = shader.Shader;
    }

    public int CachedMeshes => meshes.Count;
    public int MeshUploads => meshes.Uploads;

    /// <summary>Clears to the camera's background and draws the world; false when no camera is on.</summary>
    public bool Draw(SceneWalk scene)
    {
        var camera = Camera.Topmost(scene.Cameras);
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return false;
        }
        Raylib.ClearBackground(Space.ToRaylib(camera.backgroundColor with { a = 1f }));
        var view = ViewOf(camera);

        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));
        Raylib.BeginMode3D(view);
        try
        {
            SetLight(scene.Lights);
            DrawMeshes(scene);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            BlobShadows.Draw(scene.Meshes);
            DrawTransparent(view.Position);
            LineDrawer.Draw(scene.Lines, view.Position, PixelAngle(camera));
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

    private unsafe void DrawMeshes(SceneWalk scene)
    {
        transparent.Clear();
        foreach (var (renderer, world) in scene.Meshes)
        {
            if (renderer.mesh is not { } mesh || meshes.Get(mesh) is not { } parts) continue;
            var transform = Space.ToRaylib(world);
            for (var s = 0; s < parts.Length; s++)
            {
                if (parts[s] is not { } part || renderer.MaterialFor(s) is not { } m) continue;
                var colour = Space.ToRaylib(m.color);
                if (colour.A < 255)
                {
                    transparent.Add((part, transform, colour));
                    continue;
                }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
                Raylib.DrawMesh(part, material, transform);
            }
        }
    }

    /// <summary>Far ones first, so nearer see-through surfaces blend over them.</summary>
    private unsafe void DrawTransparent(Vector3 eye)
    {
        transparent.Sort((a, b) => Distance(b.Transform, eye).CompareTo(Distance(a.Transform, eye)));
        foreach (var (part, transform, colour) in transparent)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(part, material, transform);
        }
    }

    // Raylib's layout keeps the translation in the last column.
    private static float Distance(Matrix4x4 raylibTransform, Vector3 eye) =>
        Vector3.DistanceSquared(new Vector3(raylibTransform.M14, raylibTransform.M24, raylibTransform.M34), eye);

    /// <summary>The angle one pixel of the window covers, in radians.</summary>
    private static float PixelAngle(Camera camera) =>
        2f * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * Mathf.Deg2Rad / 2f) / Math.Max(1, Raylib.GetScreenHeight());

    public unsafe void Dispose()
    {
        meshes.Dispose();
        // The material's shader is ours; hand back the default before raylib frees the maps.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
        shader.Dispose();
    }
}
