using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Desktop.Rendering;

/// <summary>
/// One pass over the live scene tree per frame: the drawable components and their world
/// matrices, computed top-down instead of once per component.
/// </summary>
internal sealed class SceneWalk
{
    public List<(MeshRenderer Renderer, Matrix4x4 World)> Meshes { get; } = [];
    public List<LineRenderer> Lines { get; } = [];
    public List<Camera> Cameras { get; } = [];
    public List<Light> Lights { get; } = [];

    /// <summary>Every other live component, in scene order, for the widget pass.</summary>
    public List<Component> Others { get; } = [];

    public void Collect(Device device)
    {
        Meshes.Clear();
        Lines.Clear();
        Cameras.Clear();
        Lights.Clear();
        Others.Clear();
        foreach (var root in device.Roots) Visit(root.transform, Matrix4x4.Identity);
    }

    private void Visit(Transform t, Matrix4x4 parentWorld)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var world = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation)
            * Matrix4x4.CreateTranslation(t.localPosition) * parentWorld;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || c is Behaviour { enabled: false }) continue;
            switch (c)
            {
                case Transform: break;
                case MeshRenderer r: Meshes.Add((r, world)); break;
                case LineRenderer l: Lines.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case Light light: Lights.Add(light); break;
                default: Others.Add(c); break;
            }
        }
        foreach (var child in t.Children) Visit(child, world);
    }
}
