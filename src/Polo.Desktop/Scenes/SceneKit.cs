/*
 * Creates ready-made scene objects on a device, each call adding a new GameObject and returning it
 * or its main component for further changes. Primitive and Field end in MeshRenderer.AddTo, which
 * is how their meshes reach the renderer. Camera and Sun only set up a transform and one
 * component.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Desktop.Scenes;

/// <summary>Small builders the desktop's own scenes share: lit objects, a camera, a striped field.</summary>
internal static class SceneKit
{
    public static readonly Color Grass = new(0.30f, 0.55f, 0.24f);
    public static readonly Color GrassLight = new(0.36f, 0.63f, 0.28f);

    public static GameObject Primitive(Device device, string name, PrimitiveType type, Color colour, Transform? parent,
        Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(device, name);
        // The parent comes first and the values after it are local, so position, scale and angles
        // are relative to the parent; with none they are world values.
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        MeshRenderer.AddTo(go, Mesh.Create(type), new Material(colour, name));
        return go;
    }

    public static Camera Camera(Device device, Vector3 position, Vector3 lookAt, Color sky)
    {
        var go = new GameObject(device, "Main Camera");
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = sky;
        cam.fieldOfView = 50f;
        return cam;
    }

    public static Light Sun(Device device)
    {
        var go = new GameObject(device, "Sun");
        // A light's direction is its forward axis, so the rotation alone aims it; the object's
        // position is left unset.
        go.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.intensity = 0.8f;
        light.color = new Color(1f, 0.97f, 0.9f);
        return light;
    }

    /// <summary>A field of mown stripes running along z: one generated mesh with per-vertex colours.</summary>
    public static GameObject Field(Device device, float width, float length, int stripes)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        // Stripes must be positive, since zero leaves an empty mesh. A length of 90 in 12 stripes
        // gives 7.5 each, running from -45 to 45.
        var step = length / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var z0 = -length / 2 + i * step;
            var c = i % 2 == 0 ? Grass : GrassLight;
            // Every stripe has four vertices of its own; sharing them with a neighbour would blend
            // the two greens across the edge.
            var a = vertices.Count;
            vertices.AddRange([new(-width / 2, 0, z0), new(-width / 2, 0, z0 + step), new(width / 2, 0, z0 + step), new(width / 2, 0, z0)]);
            colours.AddRange([c, c, c, c]);
            // Both triangles run the same way round, so both face up. The third stripe starts at
            // vertex 8 and gives 8, 9, 10 and 8, 10, 11.
            indices.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }
        var mesh = new Mesh("Field")
        {
            vertices = [.. vertices],
            normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)],
            colors = [.. colours],
            triangles = [.. indices],
        };
        var go = new GameObject(device, "Field");
        // White leaves the stripes to the vertex colours, which a tinted material would shift.
        var r = MeshRenderer.AddTo(go, mesh, new Material(Color.White, "Grass"));
        r.castShadows = false;
        return go;
    }
}
