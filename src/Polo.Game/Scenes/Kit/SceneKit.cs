using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Scenes.Kit;

/// <summary>
/// The builders every scene uses: objects, shapes, colliders, cameras and lights here; widgets in
/// <c>SceneKit.Widgets.cs</c>. Positions are local to the parent; a null parent is the scene root.
/// </summary>
public static partial class SceneKit
{
    public static GameObject Child(Device d, string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(d, name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A coloured primitive, scaled on its own child so colliders beside it keep their sizes.</summary>
    public static GameObject Shape(Device d, string name, Transform? parent, PrimitiveType primitive, Vector3 position, Vector3 scale, Color color, bool shadow = true)
    {
        var go = Child(d, name, parent, position);
        go.transform.localScale = scale;
        var r = MeshRenderer.AddTo(go, Mesh.Create(primitive), new Material(color, name));
        r.castShadows = shadow;
        return go;
    }

    /// <summary>A shape turned by local Euler angles in degrees.</summary>
    public static GameObject Turned(Device d, string name, Transform? parent, PrimitiveType primitive, Vector3 position, Vector3 scale, Vector3 euler, Color colour)
    {
        var go = Shape(d, name, parent, primitive, position, scale, colour);
        go.transform.localEulerAngles = euler;
        return go;
    }

    /// <summary>A bare networked object carrying one script (the spawners' avatars).</summary>
    public static GameObject Networked<T>(Device d, string name) where T : Component, new()
    {
        var go = new GameObject(d, name);
        go.AddComponent<LumoView>();
        go.AddComponent<T>();
        return go;
    }

    public static BoxCollider StaticBox(Device d, string name, Transform? parent, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = Child(d, name, parent, position);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Camera Camera(Device d, Vector3 position, Vector3 lookAt, Color sky, float fieldOfView = 50f)
    {
        var go = new GameObject(d, "Main Camera");
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = sky;
        cam.fieldOfView = fieldOfView;
        return cam;
    }

    /// <summary>A warm, slightly dimmed sun from the front left, for the scenes around the match.</summary>
    public static Light Sun(Device d)
    {
        var go = new GameObject(d, "Sun");
        go.transform.rotation = Quat.Euler(50f, -30f, 0f);
        var light = go.AddComponent<Light>();
        light.intensity = 0.8f;
        light.color = new Color(1f, 0.97f, 0.9f);
        return light;
    }

    /// <summary>A lawn of mown stripes running along z: one generated mesh with per-vertex colours.</summary>
    public static GameObject Lawn(Device d, float width, float length, int stripes)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        var step = length / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var z0 = -length / 2 + i * step;
            var c = i % 2 == 0 ? Palette.LawnDark : Palette.LawnLight;
            var a = vertices.Count;
            vertices.AddRange([new(-width / 2, 0, z0), new(-width / 2, 0, z0 + step), new(width / 2, 0, z0 + step), new(width / 2, 0, z0)]);
            colours.AddRange([c, c, c, c]);
            indices.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }
        var mesh = new Mesh("Field")
        {
            vertices = [.. vertices],
            normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)],
            colors = [.. colours],
            triangles = [.. indices],
        };
        var go = new GameObject(d, "Field");
        var r = MeshRenderer.AddTo(go, mesh, new Material(Color.White, "Grass"));
        r.castShadows = false;
        return go;
    }
}
